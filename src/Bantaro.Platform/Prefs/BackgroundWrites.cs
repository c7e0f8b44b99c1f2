namespace Bantaro.Platform;

/// <summary>
/// Atomic file writes (<see cref="AtomicFile"/>) done on a worker thread, so the frame that saves does not wait
/// for the disk. Writes run one at a time in the order asked; a file asked for again before its write began is
/// written once, with the newest text, and both callers get the same task. A task faults when its write fails
/// (the old file is then kept whole). Waiting for all of them is done before the program ends.
/// </summary>
public static class BackgroundWrites
{
    private sealed class Job
    {
        public required string Path;
        public required string Text;
        public UnixFileMode? Mode;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private static readonly object s_lock = new();
    private static readonly Queue<Job> s_queue = new();
    private static readonly Dictionary<string, Job> s_waiting = new(StringComparer.Ordinal);
    private static int s_running;
    private static Thread? s_worker;

    public static Task Write(string path, string text, UnixFileMode? unixMode = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (s_lock)
        {
            if (s_waiting.TryGetValue(full, out var queued))
            {
                queued.Text = text;
                queued.Mode = unixMode;
                return queued.Done.Task;
            }
            var job = new Job { Path = full, Text = text, Mode = unixMode };
            s_waiting[full] = job;
            s_queue.Enqueue(job);
            if (s_worker is null)
            {
                s_worker = new Thread(Work) { IsBackground = true, Name = "Bantaro file writes" };
                s_worker.Start();
            }
            Monitor.PulseAll(s_lock);
            return job.Done.Task;
        }
    }

    /// <summary>True when no write is waiting or running.</summary>
    public static bool Idle { get { lock (s_lock) return s_queue.Count == 0 && s_running == 0; } }

    /// <summary>Waits until every write asked so far has finished; false when the time ran out first.</summary>
    public static bool WaitForAll(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (s_lock)
        {
            while (s_queue.Count > 0 || s_running > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(s_lock, left);
            }
        }
        return true;
    }

    private static void Work()
    {
        while (true)
        {
            Job job;
            lock (s_lock)
            {
                while (s_queue.Count == 0) Monitor.Wait(s_lock);
                job = s_queue.Dequeue();
                s_waiting.Remove(job.Path);
                s_running++;
            }
            try
            {
                // Encoded here too: the frame that saved only hands the text over.
                AtomicFile.WriteAllText(job.Path, job.Text, job.Mode);
                job.Done.TrySetResult();
            }
            catch (Exception e) { job.Done.TrySetException(e); }
            finally
            {
                lock (s_lock) { s_running--; Monitor.PulseAll(s_lock); }
            }
        }
    }
}
