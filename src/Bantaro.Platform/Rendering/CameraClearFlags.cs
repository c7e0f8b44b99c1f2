namespace Bantaro.Platform.Rendering;

/// <summary>What a camera clears before it draws: a sky colour, its solid background colour, only depth, or nothing.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
