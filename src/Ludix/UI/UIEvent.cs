namespace Ludix.UI;

/// <summary>
/// A list of callbacks a widget runs (a button's click). Listeners may add or remove listeners, or raise the event
/// again, while it runs; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var run = listeners.BeginRun(out var n);
        for (var i = 0; i < n; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception e)
            {
                ListenerList<Action>.Report(e);
            }
        }
        listeners.EndRun(run, n);
    }
}
