namespace Bantaro.Platform;

/// <summary>Wait a number of seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after the after-frame callbacks of the current frame.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Resume at the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>A wait that is checked once a frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => _condition();
}

/// <summary>Work that completes later (a scene load, a request); routines can wait for it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private bool _isDone;
    public bool isDone => _isDone;
    public float progress { get; protected internal set; }
    /// <summary>When false, a scene load stops at 0.9 progress until it is set true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !_isDone;

    /// <summary>Marks the operation done and raises <see cref="completed"/> once.</summary>
    public void Complete()
    {
        if (_isDone) return;
        _isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
