namespace Bantaro.Platform.Video;

/// <summary>How a picture of another shape fills the target: whole and centred with black bars, or stretched.</summary>
public enum VideoAspectRatio { NoScaling, FitVertically, FitHorizontally, FitInside, FitOutside, Stretch }

/// <summary>Where the player draws: into its target render texture, or only into its own texture for code to read.</summary>
public enum VideoRenderMode { CameraFarPlane, CameraNearPlane, RenderTexture, MaterialOverride, APIOnly }
