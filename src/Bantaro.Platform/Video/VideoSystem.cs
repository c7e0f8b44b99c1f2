namespace Bantaro.Platform.Video;

/// <summary>Advances every playing video once a frame by real time, and ends their decoders with the engine.</summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<VideoPlayer> _players = new();

    public int Playing => _players.Count;

    internal void Add(VideoPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Remove(VideoPlayer p) => _players.Remove(p);

    public override void Poll()
    {
        float dt = Time.unscaledDeltaTime;
        foreach (var p in _players.ToArray())
        {
            if (!p.IsAlive) { _players.Remove(p); continue; }
            try { p.Advance(dt); }
            catch (Exception e) { Log.Exception(e, $"VideoPlayer on {p.gameObject.name}"); }
        }
    }

    public override void Shutdown()
    {
        foreach (var p in _players.ToArray()) p.decoder?.Dispose();
        _players.Clear();
    }
}
