using Ludix.Diagnostics;
namespace Ludix.UI;

/// <summary>
/// The listeners of a <see cref="UIEvent"/> or <see cref="UIEvent{T}"/>. Each run calls a copy taken when it began,
/// so listeners may add or remove listeners (or raise the event again) while it runs.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : class
{
    private readonly List<TListener> listeners = new();
    // Kept between runs so a steady run allocates nothing; a run inside a run takes a buffer of its own.
    private TListener[]? spare = new TListener[4];

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Remove(TListener listener) => listeners.Remove(listener);

    public void Clear() => listeners.Clear();

    /// <summary>The listeners as they are now, in the first <paramref name="count"/> places; hand it back with <see cref="EndRun"/>.</summary>
    public TListener[] BeginRun(out int count)
    {
        count = listeners.Count;
        var buffer = spare != null && spare.Length >= count ? spare : new TListener[Math.Max(count, (spare?.Length ?? 4) * 2)];
        spare = null;
        listeners.CopyTo(buffer);
        return buffer;
    }

    /// <summary>Lets go of the run's listeners and keeps the buffer for the next run.</summary>
    public void EndRun(TListener[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        spare = buffer;
    }

    public static void Report(Exception e) => Log.Error($"A UI event listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
