namespace Bantaro.Platform.Graphics;

/// <summary>
/// A texture that a camera or a video player draws into. The back end owns the GPU side; headless runs keep
/// only the size. <see cref="Create"/> and <see cref="Release"/> bracket its life on the GPU.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width, _height;

    public RenderTexture(int width, int height, int depth = 16)
    {
        _width = Math.Max(1, width); _height = Math.Max(1, height); this.depth = depth;
    }

    public override int width => _width;
    public override int height => _height;
    public int depth { get; }
    public bool IsCreated { get; private set; }

    /// <summary>Optional CPU copy written by producers that draw in software (video frames).</summary>
    public Texture2D? CpuFrame { get; set; }

    public bool Create() { IsCreated = true; Version++; return true; }
    public void Release() { IsCreated = false; Version++; }
    public void MarkChanged() => Version++;
}
