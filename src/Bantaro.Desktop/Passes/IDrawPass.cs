using Bantaro.Platform;

namespace Bantaro.Desktop.Passes;

/// <summary>
/// One stage of drawing a frame in the window; <see cref="WindowHost.CreatePasses"/> lists them in the order they
/// draw. Runs on the main thread inside the frame's drawing.
/// </summary>
public interface IDrawPass
{
    /// <summary>Draws the engine's current state into a window of the given size in pixels.</summary>
    void Draw(Engine engine, int width, int height);
}
