namespace Ludix.Core;

/// <summary>
/// The components that take part in one update phase. Removal during iteration leaves a hole that is compacted
/// after the pass, so a pass never skips or repeats an entry and allocates nothing.
/// </summary>
internal sealed class PhaseList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count - holes;

    public void Add(Component component)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        var index = Array.IndexOf(items, component, 0, count);
        if (index < 0) return;
        items[index] = null;
        holes++;
        if (iterating == 0) Compact();
    }

    /// <summary>Runs the phase; with <paramref name="onlyScene"/>, only for components of objects in that scene.</summary>
    public void Run(Action<Component> call, Scenes.Scene? onlyScene = null)
    {
        iterating++;
        try
        {
            // Entries added during the pass run in the next pass.
            var end = count;
            for (var i = 0; i < end; i++)
            {
                var c = items[i];
                if (c == null || !c.IsLive || !c.Started || !c.Enabled) continue;
                if (onlyScene != null && c.GameObject.Scene != onlyScene) continue;
                ComponentLifecycle.Safe(c, call);
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (items[read] != null) items[write++] = items[read];
        }
        for (var i = write; i < count; i++) items[i] = null;
        count = write;
        holes = 0;
    }
}
