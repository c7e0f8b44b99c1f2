namespace Bantaro.Platform.Graphics;

/// <summary>A point of a rectangle: where a layout group puts its children when they do not fill it, or where an immediate-mode label sits.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
