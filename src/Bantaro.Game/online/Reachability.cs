namespace Bantaro.Game.Online;

/// <summary>
/// Whether the device reaches a network. A desktop install always has the local services on its loopback,
/// so the default says yes; a test or another platform replaces the probe.
/// </summary>
public static class Reachability
{
    [Bantaro.Platform.ClearOnReset] public static Func<bool>? Probe;

    public static bool Online => Probe?.Invoke() ?? true;
}
