namespace Bantaro.Platform;

/// <summary>How a scene was loaded. Scenes here always replace the active one.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }
