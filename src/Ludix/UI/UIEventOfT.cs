/*
 * Invoke hands one value to the listeners in the order added, working from a borrowed copy of the
 * list.
 */
namespace Ludix.UI;

/// <summary>A list of callbacks that take one value (an input field's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var run = listeners.BeginRun(out var n);
        // The buffer may be longer than the run: three listeners in four places leave run[3] null.
        for (var i = 0; i < n; i++)
        {
            try
            {
                run[i](value);
            }
            catch (Exception e)
            {
                ListenerList<Action<T>>.Report(e);
            }
        }
        // Catching inside the loop lets a run with throwing listeners still return its buffer.
        listeners.EndRun(run, n);
    }
}
