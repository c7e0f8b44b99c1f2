using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide against solid colliders. It climbs
/// slopes up to <see cref="slopeLimit"/> and ledges up to <see cref="stepOffset"/>, reports what it touched,
/// and stands on ground when its last move ended on a walkable surface. Gravity is the caller's.
/// It ignores the object's rotation, as an upright capsule should.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    public float minMoveDistance = 0.001f;

    private const int MaxIterations = 4;
    private const float Gap = 1e-4f;
    private readonly List<PhysicsWorld.Proxy> _near = new();

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>Speed of the last move: its displacement over the frame time.</summary>
    public Vector3 velocity { get; private set; }

    internal override (Vector3, Vector3, Vector4) ShapeKey => (center, default, new Vector4(radius, height, 0, 0));

    // scaled size, read once per move rather than for every contact
    private float _r, _half;
    private Vector3 _offset;

    private void Measure()
    {
        var s = Vector3.Abs(transform.lossyScale);
        _r = radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(height * s.Y, 2f * _r);
        _half = h * 0.5f - _r;
        _offset = center * s;
    }

    private void Dimensions(Vector3 position, out Vector3 a, out Vector3 b, out float r)
    {
        r = _r;
        var c = position + _offset;
        a = c - new Vector3(0, _half, 0);
        b = c + new Vector3(0, _half, 0);
    }

    internal override bool TryBuildShape(out Shape shape)
    {
        Measure();
        Dimensions(transform.position, out var a, out var b, out var r);
        shape = Shape.Capsule(a, b, r);
        return Valid(r) && Finite(a) && Valid(height);
    }

    /// <summary>
    /// Moves by a world displacement, sliding along what it hits. Returns what was touched. A mover that starts
    /// inside a solid is first pushed out along the shortest way.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Finite(motion)) motion = Vector3.Zero;
        var world = Engine.Current.System<PhysicsWorld>();
        var start = transform.position;
        var pos = start;
        var flags = CollisionFlags.None;
        if (!isActiveAndEnabled) return CollisionFlags.None; // a switched-off mover stays put
        if (!TryBuildShape(out _))
        {
            // no size: it takes no part in collisions (warned when it joined), but still goes where it is sent
            transform.position = start + motion;
            return CollisionFlags.None;
        }
        bool wasGrounded = isGrounded;
        var ignored = CollisionFlags.None;
        pos = Resolve(world, pos, ref ignored, canStep: false, out _);

        if (motion.LengthSquared() >= minMoveDistance * minMoveDistance)
        {
            var horizontal = new Vector3(motion.X, 0, motion.Z);
            var vertical = new Vector3(0, motion.Y, 0);
            if (horizontal != Vector3.Zero) pos = Sweep(world, pos, horizontal, ref flags, wasGrounded || motion.Y <= 0f);
            if (vertical != Vector3.Zero) pos = Sweep(world, pos, vertical, ref flags, false);
        }
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && Probe(world, pos))
        {
            // ground within the skin: settle onto it, so standing never hovers or flickers
            var settle = CollisionFlags.None;
            var settled = Sweep(world, pos, new Vector3(0, -MathF.Max(skinWidth, 0.01f), 0), ref settle, false);
            if ((settle & CollisionFlags.Below) != 0) pos = settled;
            flags |= CollisionFlags.Below;
        }

        transform.position = pos;
        if (proxy is not null) world.Sync(proxy);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at a speed (per second) with gravity added by the mover itself; true when grounded after.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var g = Engine.Current.System<PhysicsWorld>().gravity;
        float dt = Time.deltaTime;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + g * dt * dt);
        return isGrounded;
    }

    private Vector3 Sweep(PhysicsWorld world, Vector3 pos, Vector3 delta, ref CollisionFlags flags, bool canStep)
    {
        Dimensions(pos, out _, out _, out float r);
        float len = delta.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, 64);
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += step;
            pos = Resolve(world, pos, ref flags, canStep, out _);
        }
        return pos;
    }

    private Vector3 Resolve(PhysicsWorld world, Vector3 pos, ref CollisionFlags flags, bool canStep, out bool blocked)
    {
        blocked = false;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        Dimensions(pos, out var a, out var b, out float r);
        var margin = new Vector3(r + skinWidth + 0.5f);
        world.SolidsNear(Vector3.Min(a, b) - margin, Vector3.Max(a, b) + margin, _near);
        if (_near.Count == 0) return pos;
        var self = proxy;
        // Things that move (mobs, bodies) are resolved before still ones in every pass, so a wall has the last
        // word: a crowd can hem a mover in but never press it into or through the wall behind it.
        _near.Sort(static (x, y) => y.Dynamic.CompareTo(x.Dynamic));
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            bool any = false;
            foreach (var o in _near)
            {
                if (ReferenceEquals(o, self) || (self is not null && !world.Allowed(self, o))) continue;
                Dimensions(pos, out a, out b, out r);
                if (!Geometry.Penetration(a, b, r, o.Shape, out var n, out float depth, out var contact) || depth <= Gap * 0.5f) continue;
                any = true;
                float bottom = a.Y - r;
                if (n.Y >= cosSlope && n.Y > 1e-3f)
                {
                    // walkable: lift straight up so sideways speed is kept on slopes
                    pos.Y += MathF.Min(depth / n.Y, depth * 4f) + Gap;
                    flags |= CollisionFlags.Below;
                }
                else if (n.Y < -0.5f)
                {
                    pos += n * (depth + Gap);
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    if (canStep && stepOffset > 0f && o.Shape.IsBox && TryStep(o, contact, n, bottom, out float rise))
                    {
                        pos.Y += rise + Gap;
                        flags |= CollisionFlags.Below;
                        continue;
                    }
                    var nh = new Vector3(n.X, 0, n.Z);
                    float l = nh.Length();
                    if (l < 1e-4f) { pos += n * (depth + Gap); }
                    else pos += nh / l * (MathF.Min(depth / l, depth * 4f) + Gap);
                    flags |= CollisionFlags.Sides;
                    blocked = true;
                }
            }
            if (!any) break;
        }
        return pos;
    }

    /// <summary>A ledge whose top is at most the step height above the capsule's bottom is climbed.</summary>
    private bool TryStep(PhysicsWorld.Proxy o, Vector3 contact, Vector3 n, float bottom, out float rise)
    {
        rise = 0f;
        var inside = contact - new Vector3(n.X, 0, n.Z) * 0.02f;
        if (!Geometry.VerticalSpan(o.Shape, inside.X, inside.Z, out _, out float top, out var topNormal)) return false;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        rise = top - bottom;
        return rise > 0f && rise <= stepOffset && topNormal.Y >= cosSlope;
    }

    /// <summary>Whether walkable ground lies within the skin below the capsule.</summary>
    private bool Probe(PhysicsWorld world, Vector3 pos)
    {
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        var probe = pos - new Vector3(0, MathF.Max(skinWidth, 0.01f), 0);
        Dimensions(probe, out var a, out var b, out float r);
        var self = proxy;
        foreach (var o in _near)
        {
            if (ReferenceEquals(o, self) || (self is not null && !world.Allowed(self, o))) continue;
            if (Geometry.Penetration(a, b, r, o.Shape, out var n, out _, out _) && n.Y >= cosSlope * 0.99f) return true;
        }
        return false;
    }
}
