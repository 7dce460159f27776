using System.Collections.Concurrent;
using NuvaroSDK.Bridge;

namespace HostSdk;

/// <summary>
/// The SDK's one event thread: events reach the listener in the order they were raised, never on the caller's thread.
/// After <see cref="Detach"/> nothing more is delivered, including what was still queued.
/// </summary>
internal sealed class EventPump
{
    private readonly BlockingCollection<(string Name, string Payload)> queue = new();
    private readonly Thread thread;
    private volatile ILudixEventListener? listener;
    private volatile bool detached;

    public EventPump()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "HostSdk events" };
        thread.Start();
    }

    public void Attach(ILudixEventListener value) => listener = value;

    public void Raise(string name, string payload)
    {
        if (detached) return;
        try
        {
            queue.Add((name, payload));
        }
        catch (InvalidOperationException)
        {
            // Completed by Detach in between: the event belongs to a bridge that is gone.
        }
    }

    public void Detach()
    {
        detached = true;
        listener = null;
        queue.CompleteAdding();
    }

    private void Run()
    {
        foreach (var (name, payload) in queue.GetConsumingEnumerable())
        {
            if (detached) return;
            try
            {
                listener?.onLudixEvent(name, payload);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[HostSdk] event listener threw {e.GetType().Name}");
            }
        }
    }
}
