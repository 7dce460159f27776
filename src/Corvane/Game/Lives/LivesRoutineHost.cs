using Ludix.Core;

namespace Corvane.Game.Lives;

/// <summary>The surviving object that runs the lives system's two timer routines across scene loads.</summary>
public sealed class LivesRoutineHost : Component
{
    public const string OBJECT_NAME = "[LIVES SYSTEM]";

    /// <summary>The host of this start, created on first use; null without a running engine.</summary>
    internal static LivesRoutineHost? GetOrCreate()
    {
        if (!Engine.HasCurrent) return null;
        var existing = GameObject.Find(OBJECT_NAME)?.GetComponent<LivesRoutineHost>();
        if (existing != null && !existing.IsDestroyed) return existing;
        var holder = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<LivesRoutineHost>();
    }
}
