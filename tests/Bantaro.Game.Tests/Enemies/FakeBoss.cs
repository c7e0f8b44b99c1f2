/*
 * Stands in for a boss through IBoss: a test sets distance, health and target, lets a state act on
 * it, then reads the counters and flags the calls left behind. Chasing, turning and clearing a
 * path only count up, so nothing moves unless the test changes Distance itself.
 */
using Bantaro.Game.Enemies;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>A boss as its states see it, with a scripted distance and a record of what the states did.</summary>
internal sealed class FakeBoss : IBoss
{
    public bool HasTarget { get; set; } = true;
    public float Distance = 100f;
    public bool TargetAppearsOnLookUp;
    public int LookUps;
    /// <summary>
    /// With no target the distance is infinite, so it lies outside a radius of any finite size.
    /// </summary>
    public float TargetDistance() => HasTarget ? Distance : float.PositiveInfinity;
    public void LookUpTarget()
    {
        LookUps++;
        // A look-up can gain a target but not lose one; a test that drops it sets HasTarget
        // itself.
        if (TargetAppearsOnLookUp) HasTarget = true;
    }

    public float lookradius { get; set; } = 10f;
    public float Attackradius { get; set; } = 2f;
    public float currenthealth { get; set; } = 200f;
    public float enragetreshhold { get; set; } = 100f;
    public float healtreshhold { get; set; } = 200f / 3f;
    public bool enraged { get; set; }
    public bool Healed { get; set; }
    public bool isRunning { get; set; }
    public bool isAttacking { get; set; }
    public int damage { get; set; } = 20;

    public bool AgentStopped;
    public int PathClears, Chases, Rotations;
    public float Speed = 4f;
    public bool Aura;
    public float AttackInterval = 1f;

    public void StopAgent(bool stopped) => AgentStopped = stopped;
    public void ClearPath() => PathClears++;
    public void ChaseTarget() => Chases++;
    /// <summary>
    /// Factors compound: from 4, calls with 1.5 and then 2 leave 12.
    /// </summary>
    public void MultiplyAgentSpeed(float factor) => Speed *= factor;
    public void Rotate() => Rotations++;
    public void SetAura(bool on) => Aura = on;
    public void SetAttackInterval(float seconds) => AttackInterval = seconds;
}
