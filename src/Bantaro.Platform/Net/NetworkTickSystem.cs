namespace Bantaro.Platform.Net;

/// <summary>
/// The network tick: a fixed rate of real time at which replicated values are sent. <see cref="Tick"/> is
/// raised on every listening peer at each tick, at the end of the frame.
/// </summary>
public sealed class NetworkTickSystem
{
    private double _accumulator;

    internal NetworkTickSystem(int tickRate) { TickRate = Math.Clamp(tickRate, 1, 120); }

    public int TickRate { get; internal set; }
    public int CurrentTick { get; private set; }
    public event Action? Tick;

    internal void Reset()
    {
        _accumulator = 0;
        CurrentTick = 0;
    }

    /// <summary>Advances by real time; returns how many ticks fell due (at most a few, after a stall).</summary>
    internal int Advance(double seconds)
    {
        _accumulator += seconds;
        double step = 1.0 / TickRate;
        int n = 0;
        while (_accumulator >= step - 1e-9 && n < 4)
        {
            _accumulator -= step;
            n++;
        }
        if (_accumulator > step) _accumulator = 0;
        return n;
    }

    internal void Raise()
    {
        CurrentTick++;
        var handlers = Tick;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "NetworkTickSystem.Tick"); }
        }
    }
}
