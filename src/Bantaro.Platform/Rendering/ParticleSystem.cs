using System.Numerics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// A simple emitter for slash, beam, aura and pillar effects: particles leave a sphere or cone, fly, slow and fade,
/// drawn as camera-facing squares in the material's colour (and its overrides) times their own colour.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.3f;
    /// <summary>Size at the end of a particle's life as a fraction of its start size.</summary>
    public float endSizeFactor = 1f;
    public Color startColor = Color.white;
    /// <summary>Fades the alpha to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    public float gravityModifier;
    public float drag;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles emitted at once when playback starts.</summary>
    public int burstCount;
    /// <summary>"Sphere", "Cone" (about the object's forward) or "Ring" (in the object's xz plane).</summary>
    public string shape = "Sphere";
    public float shapeRadius = 0.2f;
    public float coneAngle = 25f;
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    public bool worldSpace = true;
    public int maxParticles = 1000;
    /// <summary>Destroys the object when playback has ended and the last particle died.</summary>
    public bool destroyWhenDone;

    internal struct Particle { public Vector3 position, velocity; public float age, life, size; public Color color; }

    private readonly List<Particle> _particles = new();
    private float _playTime, _emitDebt;
    private bool _playing, _started;
    private Random _random = new(1);

    public bool isPlaying => _playing;
    public bool isStopped => !_playing && _particles.Count == 0;
    public bool isEmitting => _playing;
    public int particleCount => _particles.Count;
    internal IReadOnlyList<Particle> Particles => _particles;

    protected internal override void Start() { if (playOnAwake && !_started) Play(); }

    public void Play()
    {
        _started = true;
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        _random = new Random(GetInstanceID());
        if (burstCount > 0) Emit(burstCount);
    }

    public void Stop(bool clear = false) { _playing = false; if (clear) _particles.Clear(); }
    public void Pause() => _playing = false;
    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            Vector3 pos, dir;
            switch (shape)
            {
                case "Cone":
                {
                    float a = (float)_random.NextDouble() * MathF.PI * 2f, s = MathF.Tan(coneAngle * MathX.Deg2Rad) * MathF.Sqrt((float)_random.NextDouble());
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, 1f));
                    pos = new Vector3(dir.X, dir.Y, 0) * shapeRadius;
                    break;
                }
                case "Ring":
                {
                    float a = (float)_random.NextDouble() * MathF.PI * 2f;
                    dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    pos = dir * shapeRadius;
                    break;
                }
                default:
                {
                    dir = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
                    dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY;
                    pos = dir * shapeRadius * (float)_random.NextDouble();
                    break;
                }
            }
            if (worldSpace) { pos = Vector3.Transform(pos, m); dir = Vector3.Normalize(Vector3.TransformNormal(dir, m)); }
            _particles.Add(new Particle { position = pos, velocity = dir * startSpeed, life = Math.Max(0.01f, startLifetime), size = startSize, color = startColor });
        }
    }

    /// <summary>Called once a frame with the game time step.</summary>
    internal void Simulate(float dt)
    {
        if (_playing)
        {
            _playTime += dt;
            if (!loop && _playTime >= duration) _playing = false;
            else
            {
                _emitDebt += rateOverTime * dt;
                int n = (int)_emitDebt;
                if (n > 0) { _emitDebt -= n; Emit(n); }
                if (loop && _playTime >= duration && burstCount > 0) { _playTime -= duration; Emit(burstCount); }
            }
        }
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.life) { _particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            if (drag > 0) p.velocity *= MathF.Max(0f, 1f - drag * dt);
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
        if (destroyWhenDone && _started && isStopped) Destroy(gameObject);
    }

    /// <summary>A particle's world position, size and colour now.</summary>
    internal (Vector3 position, float size, Color color) Look(in Particle p)
    {
        float k = p.age / p.life;
        var pos = worldSpace ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);
        var c = p.color;
        if (fadeOut) c.a *= 1f - k;
        return (pos, p.size * (1f + (endSizeFactor - 1f) * k), c);
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var p in _particles) b.Encapsulate(Look(p).position);
            return b;
        }
    }
}
