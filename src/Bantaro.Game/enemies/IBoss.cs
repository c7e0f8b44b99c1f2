namespace Bantaro.Game.Enemies;

/// <summary>What the boss's states read and change on the boss they drive.</summary>
public interface IBoss
{
    bool HasTarget { get; }
    /// <summary>Distance from the boss to its target now; +infinity without one.</summary>
    float TargetDistance();
    /// <summary>Looks for the player again while the boss has no target.</summary>
    void LookUpTarget();

    float lookradius { get; }
    float Attackradius { get; }
    float currenthealth { get; set; }
    float enragetreshhold { get; }
    float healtreshhold { get; }
    bool enraged { get; set; }
    bool Healed { get; set; }
    bool isRunning { get; set; }
    bool isAttacking { get; set; }
    int damage { get; set; }

    void StopAgent(bool stopped);
    void ClearPath();
    void ChaseTarget();
    void MultiplyAgentSpeed(float factor);
    void Rotate();
    void SetAura(bool on);
    /// <summary>Sets the attack interval of the boss's own animator.</summary>
    void SetAttackInterval(float seconds);
}
