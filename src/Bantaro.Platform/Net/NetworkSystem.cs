namespace Bantaro.Platform.Net;

/// <summary>Drives every network manager of the engine: transport polling at the start of the frame, ticks and sends at its end.</summary>
internal sealed class NetworkSystem : EngineSystem
{
    private readonly List<NetworkManager> _managers = new();
    private readonly List<NetworkAnimator> _animators = new();

    public override int Order => -100;

    public void Add(NetworkManager m) { if (!_managers.Contains(m)) _managers.Add(m); }
    public void Remove(NetworkManager m) => _managers.Remove(m);

    public override void Poll()
    {
        foreach (var m in _managers.ToArray()) m.PollTransport();
    }

    public void AddAnimator(NetworkAnimator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    public void RemoveAnimator(NetworkAnimator a) => _animators.Remove(a);

    /// <summary>Runs before the animators step (they step after the frame callbacks too, later in this hook).</summary>
    public override void AfterUpdate()
    {
        foreach (var a in _animators.ToArray())
        {
            if (!a) { _animators.Remove(a); continue; }
            try { a.CheckForChanges(); }
            catch (Exception e) { Log.Exception(e, "NetworkAnimator"); }
        }
    }

    public override void EndFrame()
    {
        foreach (var m in _managers.ToArray()) m.EndFrame();
    }

    public override void Shutdown()
    {
        foreach (var m in _managers.ToArray()) m.StopTransport();
        _managers.Clear();
        _animators.Clear();
    }
}
