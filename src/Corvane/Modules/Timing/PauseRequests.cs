using Ludix.Timing;

namespace Corvane.Modules.Timing;

/// <summary>
/// The owners holding a pause of the game's time in this session. Game time stops while one is held; when the session
/// ends with a pause still held, time runs again, since the engine outlives the session in an in-process rebuild.
/// </summary>
public sealed class PauseRequests : IDisposable
{
    private readonly List<object> holders = new();

    public int Count => holders.Count;

    public bool IsHeldBy(object owner) => holders.Contains(owner);

    public void Request(object owner)
    {
        if (holders.Contains(owner)) return;
        holders.Add(owner);
        Time.TimeScale = 0f;
    }

    public void Release(object owner)
    {
        if (!holders.Remove(owner)) return;
        if (holders.Count == 0) Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        var held = holders.Count > 0;
        holders.Clear();
        if (held) Time.TimeScale = 1f;
    }
}
