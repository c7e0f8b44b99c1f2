using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Plans one enemy's wandering around the point where it stood when the planner was made: a pause, a trip to
/// a random reachable point inside the circle, another pause. A mob pushed out of its circle heads back to
/// the centre first.
/// </summary>
public sealed class MobRoaming
{
    private const int Tries = 8;

    public readonly INavAgent agent;
    public Vector3 Origin { get; }
    public readonly AgentPath path = new();
    public bool travelling;
    public float nextMoveTime;
    public float travelDeadline;

    private readonly Func<float> _now;

    /// <param name="clock">Game-time seconds; the engine's game time when not given.</param>
    public MobRoaming(INavAgent agent, Func<float>? clock = null)
    {
        this.agent = agent;
        _now = clock ?? (() => Time.time);
        Origin = agent.position;
        nextMoveTime = _now() + EnemyRandom.Range(0f, 2f);
    }

    /// <summary>A chase takes over: the trip ends and the next one may start as soon as the chase stops.</summary>
    public void Cancel()
    {
        travelling = false;
        nextMoveTime = _now();
    }

    /// <summary>One frame of wandering; true while the mob is visibly walking.</summary>
    public bool Tick(float radius, Vector2 pauseSeconds)
    {
        float now = _now();
        if (radius <= 0f)
        {
            agent.ResetPath();
            travelling = false;
            return false;
        }

        if (travelling)
        {
            if (now < travelDeadline)
            {
                if (agent.pathPending) return agent.velocity.LengthSquared() > 0.01f;
                if (agent.hasPath && agent.remainingDistance > agent.stoppingDistance + 0.1f) return true;
            }
            agent.ResetPath();
            travelling = false;
            float least = MathF.Max(pauseSeconds.X, 0f);
            float most = MathF.Max(MathF.Max(pauseSeconds.X, pauseSeconds.Y), 0f);
            nextMoveTime = now + EnemyRandom.Range(least, most);
        }

        if (now < nextMoveTime) return false;

        agent.ResetPath();
        float r2 = radius * radius;
        bool inside = FlatDistanceSquared(agent.position, Origin) <= r2;
        for (int i = 0; i < Tries; i++)
        {
            var offset = Vector2.Zero;
            if (inside)
            {
                var (ux, uy) = EnemyRandom.InsideUnitCircle();
                offset = new Vector2(ux, uy) * radius;
            }
            var candidate = Origin + new Vector3(offset.X, 0f, offset.Y);
            if (!agent.SamplePosition(candidate, 1f, out var point)) continue;
            if (FlatDistanceSquared(point, Origin) > r2) continue;
            if (Vector3.Distance(point, agent.position) <= agent.stoppingDistance + 0.2f) continue;
            if (!agent.CalculatePath(point, path) || !path.complete) continue;
            if (inside && LeavesCircle(r2)) continue;

            agent.isStopped = false;
            travelling = agent.SetPath(path);
            travelDeadline = now + MathF.Max(15f, 4f * radius / MathF.Max(agent.speed, 0.1f));
            if (travelling) return false;
        }
        nextMoveTime = now + 1f;
        return false;
    }

    private bool LeavesCircle(float r2)
    {
        foreach (var c in path.corners)
            if (FlatDistanceSquared(c, Origin) > r2) return true;
        return false;
    }

    public static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
