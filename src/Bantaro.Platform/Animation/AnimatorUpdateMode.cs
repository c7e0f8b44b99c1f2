namespace Bantaro.Platform.Animation;

/// <summary>Which clock advances an animator: game time, or real time that ignores the time scale (menus while paused).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
