/*
 * Polls the local player's state every frame and copies its health into the slider and label. The
 * state is picked at Start, retried in Update while there is none, and replaced by the networked
 * instance when the ready event fires.
 */
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Player;

/// <summary>The HUD's health bar: the slider on its own object and a "current/max" label.</summary>
public class Status : Behaviour
{
    [ClearOnReset] public static Status? instance;

    public Text? text;
    public Slider? slider;
    public playerstate? status;
    public float maxhealth, currenthealth;

    protected override void Awake()
    {
        instance = this;
        slider = GetComponent<Slider>();
    }

    protected override void OnEnable() => playerstate.OnLocalPlayerReady += InitializeStatus;
    /// <summary>
    /// The event is static, so without this a disabled bar would stay subscribed and be added again
    /// on the next enable.
    /// </summary>
    protected override void OnDisable() => playerstate.OnLocalPlayerReady -= InitializeStatus;

    public void InitializeStatus()
    {
        status = playerstate.instancenetwork;
        Log.Info("Status initialized from instancenetwork.");
    }

    protected override void Start() => Pick();

    protected override void Update()
    {
        if (!status) Pick();
        if (status) updatestatus(status!.maxhealth, status.currenthealth);
    }

    private void Pick() => status = NetworkManager.Singleton is not null ? playerstate.instancenetwork : playerstate.instance;

    /// <summary>
    /// Takes the maximum first; Fill below expects the current value first, so keep the orders
    /// apart.
    /// </summary>
    public void updatestatus(float mxh, float ch)
    {
        maxhealth = mxh;
        currenthealth = ch;
        if (slider) slider!.value = HudBarRules.Fill(ch, mxh);
        if (text) text!.text = HudBarRules.HealthLabel(mxh, ch);
    }
}
