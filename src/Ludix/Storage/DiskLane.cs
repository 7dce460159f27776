using Ludix.Diagnostics;

namespace Ludix.Storage;

/// <summary>
/// One thread that does small pieces of disk work in the order they were handed over, so that a frame never waits for a
/// flush to the device. Because the order is kept across every file the lane writes, a process killed at any moment has
/// done a prefix of the work: a later write is never on disk without every earlier one. A failed piece is logged and
/// the next one runs.
/// </summary>
public sealed class DiskLane
{
    /// <summary>The process's lane, shared by the writers whose files must keep their order between each other.</summary>
    public static readonly DiskLane Shared = new("disk-lane");

    private readonly object gate = new();
    private readonly Queue<Action> work = new();
    private readonly string name;
    private Thread? thread;
    private bool running;

    public DiskLane(string name) => this.name = name;

    /// <summary>Pieces handed over and not finished yet, the running one included.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return work.Count + (running ? 1 : 0);
        }
    }

    /// <summary>True on the lane's own thread, where waiting for the lane would wait for itself.</summary>
    public bool OnLane => thread != null && Thread.CurrentThread == thread;

    /// <summary>Hands a piece of work to the lane and returns at once; on the lane itself it runs in place.</summary>
    public void Post(Action piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (OnLane)
        {
            Run(piece);
            return;
        }
        lock (gate)
        {
            work.Enqueue(piece);
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = name };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every piece handed over before this call is done; returns at once on the lane itself.</summary>
    public void WaitIdle()
    {
        if (OnLane) return;
        lock (gate)
        {
            while (work.Count > 0 || running) Monitor.Wait(gate);
        }
    }

    /// <summary>Completes once every piece handed over before this call is done, without blocking the caller.</summary>
    public Task WhenIdle()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(done.SetResult);
        return done.Task;
    }

    private void Loop()
    {
        while (true)
        {
            Action piece;
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
                while (work.Count == 0) Monitor.Wait(gate);
                piece = work.Dequeue();
                running = true;
            }
            Run(piece);
        }
    }

    private static void Run(Action piece)
    {
        try
        {
            piece();
        }
        catch (Exception e)
        {
            Log.Warning("[DiskLane] a write failed: " + e.GetType().Name + ": " + e.Message);
        }
    }
}
