/*
 * Runs iterator methods as coroutines spread over many frames. Start registers a routine and runs
 * it at once to its first wait; Tick then visits the active ones, asks Ready whether the wait is
 * over and lets Advance run to the next wait. Each routine keeps a stack of enumerators, so a
 * yielded enumerator runs to its end before its caller goes on. A routine is listed both with its
 * host and in the runner: it leaves the host's list when it ends, but the runner's list only at
 * the end of a Tick or in Clear.
 */
using System.Collections;

namespace Bantaro.Platform;

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Behaviour host;
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly IEnumerator root;
    internal object? wait;
    internal int waitFrame;
    /// <summary>
    /// Compared with game time or unscaled time, depending on kind; both are in seconds.
    /// </summary>
    internal double waitUntil;
    internal WaitKind kind;
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour host, IEnumerator root) { this.host = host; this.root = root; stack.Push(root); }

    internal enum WaitKind { Frame, Seconds, Realtime, Custom, Routine, Task, None }
}

/// <summary>Runs the routines of every host; stepped once a frame by the engine.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _active = new();

    internal RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _active.Count;

    internal Routine Start(Behaviour host, IEnumerator routine)
    {
        if (routine is null) throw new ArgumentNullException(nameof(routine));
        var r = new Routine(host, routine);
        if (!host.IsAlive || !host.isActiveAndEnabled)
        {
            Log.Warning($"{host.GetType().Name}: a routine cannot start on an inactive or destroyed component.");
            // Marked done so that a routine yielding on this one does not wait forever.
            r.IsDone = true;
            return r;
        }
        // Registered before the first step, so that code in that step can already find and stop
        // the routine through its host.
        host.routines.Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        // Set before disposal, because a finally block may call Stop again; that call then returns
        // at once. The stack unwinds innermost first.
        r.IsDone = true;
        while (r.stack.Count > 0) DisposeQuietly(r.stack.Pop(), r.host);
        r.host.routines.Remove(r);
    }

    internal void Stop(Behaviour host, IEnumerator root)
    {
        // Matches the very enumerator instance given to Start. The copy is needed because Stop
        // removes from the host's list.
        foreach (var r in host.routines.ToList()) if (ReferenceEquals(r.root, root)) Stop(r);
    }

    internal void StopAll(Behaviour host)
    {
        foreach (var r in host.routines.ToList()) Stop(r);
    }

    /// <summary>Resumes every routine whose wait is over (step 4 of the frame).</summary>
    internal void Tick(bool endOfFrame = false)
    {
        if (_active.Count == 0) return;
        // Routines started during the pass are appended and wait for the next one; none leave the list until the end.
        int count = _active.Count;
        // The second bound matters when a routine calls Clear and empties the list during the
        // pass.
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var r = _active[i];
            // End-of-frame waits are served only by the end-of-frame pass, and the other waits
            // only by the normal pass.
            if (r.IsDone || endOfFrame != (r.wait is WaitForEndOfFrame)) continue;
            // Deactivating the host ends its routines rather than pausing them; enabling it again
            // does not resume them.
            if (!r.host.IsAlive || !r.host.isActiveAndEnabled) { Stop(r); continue; }
            if (Ready(r)) Advance(r);
        }
        _active.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        switch (r.kind)
        {
            // Strictly greater, so a routine that yielded null earlier in this frame is not
            // resumed until a later one.
            case Routine.WaitKind.Frame: return _engine.frameCount > r.waitFrame;
            case Routine.WaitKind.Seconds: return _engine.gameTime >= r.waitUntil;
            case Routine.WaitKind.Realtime: return _engine.unscaledTime >= r.waitUntil;
            case Routine.WaitKind.Custom:
                try { return !((CustomYieldInstruction)r.wait!).keepWaiting; }
                catch (Exception e) { Log.Exception(e, $"{r.host.GetType().Name} routine wait"); Stop(r); return false; }
            // A stopped routine is done as well, so its waiters resume too.
            case Routine.WaitKind.Routine: return ((Routine)r.wait!).IsDone;
            // True for faulted and cancelled tasks too; the routine has to inspect the task itself
            // to learn the outcome.
            case Routine.WaitKind.Task: return ((Task)r.wait!).IsCompleted;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"{r.host.GetType().Name} routine");
                Stop(r);
                return;
            }
            // Stop has emptied the stack by now, and the Pop below would throw.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                DisposeQuietly(r.stack.Pop(), r.host);
                continue;
            }
            var y = top.Current;
            // The nested enumerator takes its first step in this same loop, without costing a
            // frame; its caller likewise continues at once when it ends.
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            SetWait(r, y);
            return;
        }
        if (r.stack.Count == 0 && !r.IsDone)
        {
            r.IsDone = true;
            r.host.routines.Remove(r);
        }
    }

    private void SetWait(Routine r, object? y)
    {
        r.wait = y;
        switch (y)
        {
            case null:
            case WaitForEndOfFrame:
            case WaitForFixedUpdate:
                r.kind = Routine.WaitKind.Frame; r.waitFrame = _engine.frameCount; break;
            case WaitForSeconds s: r.kind = Routine.WaitKind.Seconds; r.waitUntil = _engine.gameTime + s.seconds; break;
            case WaitForSecondsRealtime s: r.kind = Routine.WaitKind.Realtime; r.waitUntil = _engine.unscaledTime + s.seconds; break;
            case CustomYieldInstruction: r.kind = Routine.WaitKind.Custom; break;
            case Routine: r.kind = Routine.WaitKind.Routine; break;
            case Task: r.kind = Routine.WaitKind.Task; break;
            default: r.kind = Routine.WaitKind.Frame; r.waitFrame = _engine.frameCount; break;
        }
        // Backdated by one so that this frame's own end-of-frame pass qualifies: a yield in frame
        // 10 stores 9, and 10 > 9.
        if (y is WaitForEndOfFrame) r.waitFrame = _engine.frameCount - 1;
    }

    private static void DisposeQuietly(IEnumerator e, Behaviour host)
    {
        if (e is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, $"{host.GetType().Name} routine finally"); }
    }

    internal void Clear()
    {
        // Iterates a copy, since finally blocks run by Stop may start routines and change the
        // list.
        foreach (var r in _active.ToList()) Stop(r);
        _active.Clear();
    }
}
