/*
 * Tells lights apart, so that RenderWorld.Sun can pick a Directional one.
 */
namespace Bantaro.Platform.Rendering;

/// <summary>
/// Spot is 0, the enum's default value, though a new Light starts as Directional.
/// </summary>
public enum LightType { Spot, Directional, Point }
