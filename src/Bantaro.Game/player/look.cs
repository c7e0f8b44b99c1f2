using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Net;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Player;

/// <summary>
/// Turns the "Look" stick into the orbit camera's two angles. A camera input driver on the same object, when
/// present and active, moves the camera alone; the game paused, the camera stands still.
/// </summary>
public class look : NetworkBehaviour
{
    /// <summary>The component name of the camera package's own input driver.</summary>
    public const string InputDriverName = "CameraInputDriver";

    public float sens = 3f;
    public Inputs? inputs;
    public OrbitalFollow? orbitalFollow;
    public Behaviour? axisController;
    public GameObject? thiscam;

    private bool DriverActive => axisController && axisController!.isActiveAndEnabled;

    protected override void Awake()
    {
        inputs = new Inputs();
        thiscam = gameObject;
        orbitalFollow = GetComponent<OrbitalFollow>();
        axisController = gameObject.GetComponent(InputDriverName) as Behaviour;
    }

    public override void OnNetworkSpawn()
    {
        // Other players' cameras stay off on this peer.
        gameObject.SetActive(IsOwner);
    }

    protected override void OnEnable()
    {
        if (!DriverActive) inputs?.Enable();
    }

    protected override void OnDisable() => inputs?.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

    protected override void Update()
    {
        if (!orbitalFollow || inputs is null || (IsSpawned && !IsOwner)) return;
        if (DriverActive)
        {
            if (inputs.Player.enabled) inputs.Disable();
            return;
        }
        if (!inputs.Player.enabled) inputs.Enable();
        if (Time.timeScale <= 0f) return;
        var v = inputs.Player.Look.ReadValue<Vector2>();
        if (v != Vector2.Zero) orbitalFollow!.lastLookTime = Time.time;
        var h = orbitalFollow!.HorizontalAxis;
        var vert = orbitalFollow.VerticalAxis;
        h.Value = h.ClampValue(h.Value + v.X * sens * Time.deltaTime);
        vert.Value = vert.ClampValue(vert.Value - v.Y * sens * Time.deltaTime);
    }
}
