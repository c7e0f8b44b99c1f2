/*
 * Copies experience from the shared playerstate to the slider and label each frame, leaving both
 * untouched while no player state exists.
 */
using Bantaro.Platform;
using Bantaro.Platform.UI;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Player;

/// <summary>The HUD's experience bar, fed from the player state every frame.</summary>
public class expbar : Behaviour
{
    public Text? text;
    public Slider? slider;
    public playerstate? status;
    public float _maxexp, _exp;

    protected override void Awake() => slider = GetComponent<Slider>();

    protected override void Start() => status = playerstate.instance;

    protected override void Update()
    {
        // Looked up again when missing or destroyed, so the bar picks up a character created after
        // it.
        if (!status) status = playerstate.instance;
        if (!status) return;
        _maxexp = status!.maxexp;
        _exp = status.exp;
        if (slider) slider!.value = HudBarRules.Fill(_exp, _maxexp);
        if (text) text!.text = HudBarRules.ExperienceLabel(_exp, _maxexp);
    }
}
