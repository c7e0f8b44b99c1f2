using System.Reflection;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// What the engine draws: the enabled renderers, cameras and lights, fog and ambient settings, and the frame's
/// immediate-mode labels. Trails and particles advance here after the after-frame callbacks, so headless runs
/// see the same state a window draws.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<GUI.LabelCommand> labels = new();
    internal readonly List<TextureOverlay> overlays = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Camera> _sorted = new();
    private List<(Behaviour b, MethodInfo m)> _onGui = new();
    private int _onGuiScan = -1;

    internal bool fog;
    internal Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    internal float fogDensity = 0.01f;
    internal FogMode fogMode = FogMode.ExponentialSquared;
    internal float fogStart, fogEnd = 300f;
    internal Color ambientLight = new(0.4f, 0.4f, 0.45f, 1f);
    internal Color guiColor = Color.white;

    /// <summary>The window's size in pixels, set by the back end (the reference size when headless).</summary>
    public static int ScreenWidth { get; set; } = 1280;
    public static int ScreenHeight { get; set; } = 720;

    public override int Order => 100;

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<TextureOverlay> Overlays => overlays;
    public IReadOnlyList<GUI.LabelCommand> Labels => labels;
    public bool Fog => fog;
    public Color FogColor => fogColor;
    public float FogDensity => fogDensity;
    public Color AmbientLight => ambientLight;

    internal void Add(Renderer r)
    {
        renderers.Add(r);
        if (r is TrailRenderer t) _trails.Add(t);
        else if (r is ParticleSystem p) _particles.Add(p);
    }

    internal void Remove(Renderer r)
    {
        renderers.Remove(r);
        if (r is TrailRenderer t) _trails.Remove(t);
        else if (r is ParticleSystem p) _particles.Remove(p);
    }

    /// <summary>Enabled cameras on active objects, lowest depth first (creation order among equals).</summary>
    public List<Camera> ActiveCameras()
    {
        _sorted.Clear();
        foreach (var c in cameras) if (c.IsAlive && c.isActiveAndEnabled) _sorted.Add(c);
        // A stable sort keeps creation order for cameras of equal depth.
        var ordered = _sorted.OrderBy(c => c.depth).ToList();
        _sorted.Clear(); _sorted.AddRange(ordered);
        return _sorted;
    }

    internal Camera? MainCamera()
    {
        foreach (var c in cameras) if (c.IsAlive && c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
        return null;
    }

    /// <summary>The light that shades lit materials: the first enabled directional one.</summary>
    public Light? Sun()
    {
        foreach (var l in lights) if (l.IsAlive && l.isActiveAndEnabled && l.type == LightType.Directional) return l;
        return null;
    }

    public override void Poll() => labels.Clear();

    public override void AfterLateUpdate()
    {
        float now = Time.time, dt = Time.deltaTime;
        foreach (var t in _trails.ToArray()) if (t.IsAlive && t.isActiveAndEnabled) t.Sample(now);
        foreach (var p in _particles.ToArray()) if (p.IsAlive && p.isActiveAndEnabled) p.Simulate(dt);
        CallOnGui();
    }

    // Components may draw labels from an OnGUI method, as immediate-mode code is usually written.
    private void CallOnGui()
    {
        if (_onGuiScan < 0 || Time.frameCount - _onGuiScan >= 30) Rescan();
        foreach (var (b, m) in _onGui)
        {
            if (!b.IsAlive || !b.isActiveAndEnabled) continue;
            try { m.Invoke(b, null); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { Log.Exception(e.InnerException, $"{b.GetType().Name}.OnGUI"); }
        }
    }

    private static readonly Dictionary<Type, MethodInfo?> s_onGui = new();

    private void Rescan()
    {
        _onGuiScan = Time.frameCount;
        var found = new List<(Behaviour, MethodInfo)>();
        foreach (var go in Engine.Current.AllObjects)
            foreach (var c in go.AllComponents)
            {
                if (c is not Behaviour b) continue;
                var t = b.GetType();
                MethodInfo? m;
                lock (s_onGui)
                    if (!s_onGui.TryGetValue(t, out m))
                        s_onGui[t] = m = t.GetMethod("OnGUI", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m is not null) found.Add((b, m));
            }
        _onGui = found;
    }
}
