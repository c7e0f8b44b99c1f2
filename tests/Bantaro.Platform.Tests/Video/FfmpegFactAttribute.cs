using Bantaro.Platform.Video;

namespace Bantaro.Platform.Tests.Video;

/// <summary>A fact that needs the ffmpeg program: where it is not installed the run reports it as skipped, with the reason.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegDecoder.Locate() is null) Skip = "the ffmpeg program is not installed here (CI installs it)";
    }
}
