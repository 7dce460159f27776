namespace Ludix;

/// <summary>A list of callbacks that take one value (an input field's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] running = new Action<T>[4];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var n = listeners.Count;
        if (n == 0) return;
        if (running.Length < n) running = new Action<T>[Math.Max(n, running.Length * 2)];
        listeners.CopyTo(running);
        for (var i = 0; i < n; i++)
        {
            var listener = running[i];
            running[i] = null!;
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error($"A UI event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
