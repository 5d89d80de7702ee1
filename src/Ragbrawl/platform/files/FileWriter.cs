using System.Diagnostics;

namespace Ragbrawl.Platform;

/// <summary>
/// Makes the game's writes durable off the main loop: appended lines (<see cref="AppendedFile"/>: the log, the events
/// outbox) and whole files replaced atomically (<see cref="WriteAtomically"/>: the saved progress, the settings, a
/// replay). One thread writes every job in the order it was handed over; the caller only queues, so a slow or full disk
/// never holds up a frame. A later atomic write of a path still waiting in the queue takes the earlier one's place, so
/// a burst of saves costs one write of the newest content, never a write of a stale one after it. A job the disk
/// refuses is kept and tried again every <see cref="RetryInterval"/>; nothing already written is touched by a failure.
/// <see cref="Flush"/> waits until everything handed over so far has been tried; <see cref="Dispose"/> flushes, tries
/// what failed once more and stops the thread, so a clean exit loses nothing the disk would take.
/// <para>A writer made with <c>background: false</c> does the same work at once on the caller's thread (tests, tools).</para>
/// </summary>
public sealed class FileWriter : IDisposable
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>The longest a job handed over without waking the writer's thread waits for it (the log's chatter).</summary>
    public static readonly TimeSpan LazyWait = TimeSpan.FromMilliseconds(100);

    private readonly object gate = new();
    private readonly Queue<object> queue = new();
    private readonly HashSet<AppendedFile> scheduled = new();
    private readonly Dictionary<string, AtomicWrite> queuedWrites = new(StringComparer.Ordinal);
    private readonly List<object> failed = new();
    private readonly List<AppendedFile> files = new();
    private readonly Thread? thread;
    private long handedOver;
    private long tried;
    private long retryAt;
    private bool stopping;
    private bool draining;
    private volatile WriteFault fault;
    private int faultsInjected;
    private int faultsRecovered;

    public FileWriter(bool background = true)
    {
        if (!background) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Ragbrawl file writer" };
        thread.Start();
    }

    /// <summary>
    /// The fault soak's switch: while not <see cref="WriteFault.None"/>, every write of this writer fails as a full or
    /// read-only disk would make it fail.
    /// </summary>
    public WriteFault Fault { get => fault; set => fault = value; }

    /// <summary>Writes that the fault switch made fail.</summary>
    public int FaultsInjected => Volatile.Read(ref faultsInjected);

    /// <summary>Of <see cref="FaultsInjected"/>, those whose content reached the disk on a later try.</summary>
    public int FaultsRecovered => Volatile.Read(ref faultsRecovered);

    /// <summary>
    /// A file that lines are appended to through this writer, rotated to <c>.1</c> past <paramref name="rotateBytes"/>.
    /// </summary>
    public AppendedFile OpenAppended(string path, long rotateBytes, bool durable, Action<IOException> failed, Action recovered)
    {
        var file = new AppendedFile(this, path, rotateBytes, durable, failed, recovered);
        lock (gate) files.Add(file);
        return file;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically, later, off the caller's thread: a
    /// temporary file of a fresh name, flushed to the device, renamed over the target. The array is the writer's from
    /// now on. <paramref name="done"/> hears, on the writer's thread, of each try: null when the file is written, else
    /// why not (it is tried again until a newer write of the same path replaces it).
    /// </summary>
    public void WriteAtomically(string path, byte[] bytes, Action<IOException?>? done = null)
    {
        string full = Path.GetFullPath(path);
        lock (gate)
        {
            if (queuedWrites.TryGetValue(full, out var waiting))
            {
                waiting.Bytes = bytes;
                waiting.Done = done;
                return;
            }
            var job = new AtomicWrite(full, bytes, done);
            // A failed older write of the path is replaced too: its faults go with the new content.
            for (int i = failed.Count - 1; i >= 0; i--)
            {
                if (failed[i] is AtomicWrite old && old.Path == full)
                {
                    job.InjectedFailures += old.InjectedFailures;
                    failed.RemoveAt(i);
                }
            }
            Enqueue(job);
        }
        AfterHandOver();
    }

    /// <summary>
    /// Tries the failed jobs again at once, then waits until every job handed over before the call has been tried
    /// (written, or failed and kept for a retry). True when everything is written.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        long deadline = timeout is { } t ? Stopwatch.GetTimestamp() + (long)(t.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        if (thread == null)
        {
            lock (gate) RequeueFailed();
            DrainHere();
            lock (gate) return failed.Count == 0;
        }
        lock (gate)
        {
            RequeueFailed();
            // Jobs queued without a wake-up are waited for too.
            Monitor.PulseAll(gate);
            long target = handedOver;
            while (tried < target)
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) break;
                Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(left / (double)Stopwatch.Frequency, 1.0)));
            }
            return tried >= target && failed.Count == 0;
        }
    }

    /// <summary>Flushes, tries the failed jobs once more, then stops the thread and closes the files.</summary>
    public void Dispose()
    {
        var limit = TimeSpan.FromSeconds(10);
        lock (gate)
        {
            if (stopping) return;
        }
        // Twice: what the first pass writes may log a line of its own (a save that failed says so).
        Flush(limit);
        Flush(limit);
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join(limit);
        lock (gate)
        {
            foreach (var f in files) f.Close();
        }
    }

    /// <summary>
    /// Hands the file's pending lines to the writer. With <paramref name="wake"/> false its thread is not woken for
    /// them: it takes them with the next job or within <see cref="LazyWait"/>. Waking the thread costs the caller
    /// tens of microseconds (a line alone in a physics step cost more than the rest of the step's handlers), and the
    /// game's chatter need not reach the disk at once.
    /// </summary>
    internal void Schedule(AppendedFile file, bool wake)
    {
        lock (gate)
        {
            if (scheduled.Add(file))
            {
                file.unannounced = !wake;
                Enqueue(file, wake);
            }
            else if (wake && file.unannounced)
            {
                file.unannounced = false;
                Monitor.Pulse(gate);
            }
        }
        AfterHandOver();
    }

    /// <summary>Called by a job before it touches the disk: throws the injected fault while one is switched on.</summary>
    internal void ThrowIfFaulted(string path)
    {
        var f = fault;
        if (f == WriteFault.None) return;
        Interlocked.Increment(ref faultsInjected);
        throw new InjectedFaultException(f == WriteFault.NoSpace ? $"{path}: No space left on device" : $"{path}: Read-only file system");
    }

    internal void CountRecovered(int injected)
    {
        if (injected > 0) Interlocked.Add(ref faultsRecovered, injected);
    }

    private void Enqueue(object job, bool wake = true)
    {
        queue.Enqueue(job);
        if (job is AtomicWrite w) queuedWrites[w.Path] = w;
        handedOver++;
        if (wake) Monitor.Pulse(gate);
    }

    /// <summary>Without a thread, or after its end, the caller writes what it handed over, so a late line is not lost.</summary>
    private void AfterHandOver()
    {
        if (thread == null || Volatile.Read(ref stopping)) DrainHere();
    }

    private object Dequeue()
    {
        var job = queue.Dequeue();
        if (job is AppendedFile f) scheduled.Remove(f);
        else if (job is AtomicWrite w && queuedWrites.TryGetValue(w.Path, out var q) && q == w) queuedWrites.Remove(w.Path);
        return job;
    }

    private void Run()
    {
        while (true)
        {
            object job;
            lock (gate)
            {
                while (queue.Count == 0)
                {
                    if (stopping) return;
                    // Never asleep for longer than the lazy wait: lines handed over without a wake-up may be queued meanwhile.
                    if (failed.Count == 0)
                    {
                        Monitor.Wait(gate, LazyWait);
                        continue;
                    }
                    long wait = retryAt - Stopwatch.GetTimestamp();
                    if (wait <= 0) RequeueFailed();
                    else Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait / (double)Stopwatch.Frequency, LazyWait.TotalSeconds)));
                }
                job = Dequeue();
            }
            bool ok = Execute(job);
            lock (gate)
            {
                tried++;
                if (!ok) Failed(job);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The writer without a thread (or after its end): the caller runs the queue, once, however it re-enters.</summary>
    private void DrainHere()
    {
        while (true)
        {
            object job;
            lock (gate)
            {
                if (draining || queue.Count == 0) return;
                if (failed.Count > 0 && retryAt <= Stopwatch.GetTimestamp()) RequeueFailed();
                job = Dequeue();
                draining = true;
            }
            bool ok;
            try { ok = Execute(job); }
            finally
            {
                lock (gate)
                {
                    draining = false;
                    tried++;
                    Monitor.PulseAll(gate);
                }
            }
            if (!ok) lock (gate) Failed(job);
        }
    }

    private void Failed(object job)
    {
        if (failed.Count == 0) retryAt = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
        failed.Add(job);
    }

    private void RequeueFailed()
    {
        foreach (var job in failed)
        {
            if (job is AppendedFile f && scheduled.Add(f)) Enqueue(f);
            else if (job is AtomicWrite w && !queuedWrites.ContainsKey(w.Path)) Enqueue(w);
        }
        failed.Clear();
    }

    private bool Execute(object job)
    {
        try
        {
            return job switch
            {
                AppendedFile f => f.WritePending(),
                AtomicWrite w => w.Run(this),
                _ => true,
            };
        }
        catch (Exception e)
        {
            // A fault in a caller's callback must not stop every later write.
            try { Console.Error.WriteLine($"The file writer met an exception: {e}"); }
            catch (Exception) { }
            return true;
        }
    }

    private sealed class AtomicWrite(string path, byte[] bytes, Action<IOException?>? done)
    {
        public string Path { get; } = path;

        public byte[] Bytes { get; set; } = bytes;

        public Action<IOException?>? Done { get; set; } = done;

        public int InjectedFailures { get; set; }

        public bool Run(FileWriter writer)
        {
            try
            {
                writer.ThrowIfFaulted(Path);
                SafeFile.WriteAtomically(Path, Bytes);
            }
            catch (IOException e)
            {
                if (e is InjectedFaultException) InjectedFailures++;
                Done?.Invoke(e);
                return false;
            }
            writer.CountRecovered(InjectedFailures);
            InjectedFailures = 0;
            Done?.Invoke(null);
            return true;
        }
    }
}
