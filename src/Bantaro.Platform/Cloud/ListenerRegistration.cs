namespace Bantaro.Platform.Cloud;

/// <summary>A live listener; <see cref="Stop"/> ends it (no snapshot is delivered afterwards).</summary>
public sealed class ListenerRegistration : IDisposable
{
    private Action? _stop;
    internal ListenerRegistration(Action stop) { _stop = stop; }
    public bool IsStopped => _stop is null;
    public void Stop() => Interlocked.Exchange(ref _stop, null)?.Invoke();
    public void Dispose() => Stop();
}
