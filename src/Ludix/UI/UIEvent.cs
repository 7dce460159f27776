namespace Ludix;

/// <summary>
/// A list of callbacks a widget runs (a button's click). Listeners may add or remove listeners while it runs;
/// a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] running = new Action[4];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var n = listeners.Count;
        if (n == 0) return;
        if (running.Length < n) running = new Action[Math.Max(n, running.Length * 2)];
        listeners.CopyTo(running);
        for (var i = 0; i < n; i++)
        {
            var listener = running[i];
            running[i] = null!;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A UI event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
