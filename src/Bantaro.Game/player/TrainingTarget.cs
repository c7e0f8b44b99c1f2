using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// A practice target for the test stage: it takes hits through the combat system like an enemy (health and
/// defense by the same field names, tagged "Enemy") and stands up again at full health after being beaten.
/// </summary>
public class TrainingTarget : Behaviour
{
    public float maxhealth = 500f;
    public float currenthealth = 500f;
    public int Defense = 3;
    /// <summary>Seconds after falling to 0 before it is whole again.</summary>
    public float recoverAfter = 2f;

    private float _downFor;

    protected override void Awake()
    {
        if (gameObject.tag == "Untagged") gameObject.tag = "Enemy";
    }

    protected override void Update()
    {
        if (currenthealth > 0f)
        {
            _downFor = 0f;
            return;
        }
        _downFor += Time.deltaTime;
        if (_downFor >= recoverAfter) currenthealth = maxhealth;
    }
}
