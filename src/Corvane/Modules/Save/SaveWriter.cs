using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>
/// The save store's background writer: one thread that does the disk work of the saves handed to it, in the order they
/// came and one at a time. A save still waiting when a newer one arrives gives way to it (the newer holds all of its
/// changes), so a slow disk never piles up writes. A blocking save runs on its caller's thread once the writer is idle.
/// Results are read back on the main thread; this thread touches nothing but the files and the log.
/// </summary>
internal sealed class SaveWriter
{
    private readonly object gate = new();
    private Thread? thread;
    private SaveJob? waiting;
    private long waitingTicket;
    private bool busy;
    private long submitted;
    private long finishedTicket;
    private bool finishedWritten;
    private long takenTicket;
    private bool stopping;

    /// <summary>The number of the latest save handed over (threaded or blocking).</summary>
    public long LastSubmitted
    {
        get
        {
            lock (gate) return submitted;
        }
    }

    /// <summary>Starts the thread if it is not running yet (at start-up, so that no frame pays for it).</summary>
    public void Start()
    {
        lock (gate) StartLocked();
    }

    /// <summary>Hands a save to the thread and returns at once.</summary>
    public void Submit(SaveJob job)
    {
        bool stopped;
        lock (gate)
        {
            stopped = stopping;
            if (!stopped)
            {
                waiting = job;
                waitingTicket = ++submitted;
                StartLocked();
                Monitor.PulseAll(gate);
            }
        }
        // The thread has ended with its store: a save that still comes is written here, as a blocking one.
        if (stopped) WriteNow(job);
    }

    /// <summary>Waits until the saves handed over so far are written (or failed), then writes this one on the calling thread.</summary>
    public bool WriteNow(SaveJob job)
    {
        long ticket;
        lock (gate)
        {
            while (busy || waiting != null) Monitor.Wait(gate);
            ticket = ++submitted;
            busy = true;
        }
        var written = false;
        try
        {
            written = Write(job);
        }
        finally
        {
            Finish(ticket, written);
        }
        return written;
    }

    /// <summary>Blocks until every save handed over so far is written or has failed.</summary>
    public void WaitUntilIdle()
    {
        lock (gate)
        {
            while (busy || waiting != null) Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// The outcome of the latest finished save, once per save: false when none finished since the last call.
    /// Allocation-free and lock-free when nothing changed, so the main thread may ask every frame.
    /// </summary>
    public bool TryTakeResult(out long ticket, out bool written)
    {
        ticket = 0;
        written = false;
        if (Volatile.Read(ref finishedTicket) == takenTicket) return false;
        lock (gate)
        {
            ticket = finishedTicket;
            written = finishedWritten;
            takenTicket = ticket;
            return true;
        }
    }

    /// <summary>Forgets outcomes not yet taken (a cold restart begins without them).</summary>
    public void DiscardResults()
    {
        lock (gate) takenTicket = finishedTicket;
    }

    /// <summary>
    /// Lets every save handed over so far finish, then ends the thread: the store it served is gone, and a save handed
    /// over later is written on the caller's thread by <see cref="WriteNow"/> only.
    /// </summary>
    public void Stop()
    {
        lock (gate)
        {
            while (busy || waiting != null) Monitor.Wait(gate);
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    private void StartLocked()
    {
        if (thread != null || stopping) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            SaveJob job;
            long ticket;
            lock (gate)
            {
                while (waiting == null && !stopping) Monitor.Wait(gate);
                if (waiting == null) return;
                job = waiting;
                ticket = waitingTicket;
                waiting = null;
                busy = true;
            }
            var written = false;
            try
            {
                written = Write(job);
            }
            finally
            {
                Finish(ticket, written);
            }
        }
    }

    private static bool Write(SaveJob job)
    {
        try
        {
            using (Serializer.Bind(job.Files)) return job.Files.Write(job);
        }
        catch (Exception e)
        {
            // A backend's own fault: the previous file is whatever the backend left, and the thread must live on.
            Log.Error($"[Save Controller]: save failed; previous file retained. {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private void Finish(long ticket, bool written)
    {
        lock (gate)
        {
            busy = false;
            finishedWritten = written;
            Volatile.Write(ref finishedTicket, ticket);
            Monitor.PulseAll(gate);
        }
    }
}
