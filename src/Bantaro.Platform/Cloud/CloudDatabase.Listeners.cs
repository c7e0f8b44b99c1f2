/*
 * Tells listeners when their document changes, by comparing versions rather than receiving events.
 * Listen delivers the current state and starts the timer; each poll reads the store-wide change
 * counter and, if it moved, rereads every listened document and delivers those with a new version.
 * Local commits call SignalListeners to poll early, while other processes' commits wait for the
 * timer.
 */
namespace Bantaro.Platform.Cloud;

public sealed partial class CloudDatabase
{
    private readonly Timer _pollTimer;
    /// <summary>
    /// Taken before the connection lock, never after: code inside Locked or Write that waited for
    /// this one could deadlock with a poll.
    /// </summary>
    private readonly object _listenLock = new();
    private readonly List<DocListener> _listeners = new();
    private long _lastSeenSeq = -1;
    private int _pollRequested;

    private sealed class DocListener
    {
        public required DocumentRef Doc;
        public required Action<DocumentSnapshot, long> Deliver;
        public long Seq;
        public volatile bool Stopped;
    }

    /// <summary>
    /// Listens to one document. The current state is delivered before this returns (on the calling thread),
    /// then one snapshot per committed change, from this process or another, on a background thread.
    /// </summary>
    public ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot> deliver) => Listen(doc, (snap, _) => deliver(snap));

    /// <summary>Listens to one document; each snapshot comes with its version (-1: missing).</summary>
    public ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot, long> deliver)
    {
        var l = new DocListener { Doc = doc, Deliver = deliver };
        lock (_listenLock)
        {
            // Read and registered under the listen lock, so no poll can deliver a newer state
            // before this first one.
            var (snap, seq) = Locked(() => ReadDocument(doc));
            l.Seq = seq;
            bool first = _listeners.Count == 0;
            _listeners.Add(l);
            if (first)
            {
                // Makes the next poll examine the documents even if the counter equals the one
                // last seen.
                _lastSeenSeq = -1;
                var period = Settings.ListenerPollInterval;
                _pollTimer.Change(period, period);
            }
            deliver(snap, seq);
        }
        return new ListenerRegistration(() =>
        {
            // Set before waiting for the lock, so a poll already running on another thread skips
            // this listener.
            l.Stopped = true;
            lock (_listenLock)
            {
                _listeners.Remove(l);
                if (_listeners.Count == 0 && !_disposed)
                {
                    // Dispose may dispose the timer just after the _disposed test.
                    try { _pollTimer.Change(Timeout.Infinite, Timeout.Infinite); } catch (ObjectDisposedException) { }
                }
            }
        });
    }

    /// <summary>After a local commit: look at once instead of waiting for the next poll.</summary>
    private void SignalListeners()
    {
        if (_listeners.Count == 0) return;
        // Commits in a burst share one queued poll. The flag is cleared before polling, so a
        // commit during the poll queues another.
        if (Interlocked.Exchange(ref _pollRequested, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ => { Interlocked.Exchange(ref _pollRequested, 0); PollListeners(); }, null);
    }

    private void PollListeners()
    {
        lock (_listenLock)
        {
            if (_disposed || _listeners.Count == 0) return;
            try
            {
                long seq = Locked(() =>
                {
                    using var cmd = Command("SELECT value FROM meta WHERE key='seq';");
                    return (long)cmd.ExecuteScalar()!;
                });
                if (seq == _lastSeenSeq) return;
                _lastSeenSeq = seq;
                // A copy, because a callback may add or remove listeners on this thread while the
                // loop runs.
                foreach (var l in _listeners.ToArray())
                {
                    if (l.Stopped) continue;
                    var (snap, docSeq) = Locked(() => ReadDocument(l.Doc));
                    // A deleted document reads as -1, so going from 7 to -1 counts as a change.
                    // Several commits between polls give one delivery, of the latest state.
                    if (docSeq == l.Seq) continue;
                    l.Seq = docSeq;
                    l.Deliver(snap, docSeq);
                }
            }
            catch (ObjectDisposedException) { }
            catch (Exception e) { Log.Warning($"CloudDatabase: listener poll failed: {e.Message}"); }
        }
    }
}
