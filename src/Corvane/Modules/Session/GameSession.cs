using Ludix.Diagnostics;

namespace Corvane.Modules.Session;

/// <summary>
/// One run of the game, from its first scene to the next cold start. It owns the state the game's controllers keep: the
/// save, the balances, lives, skins, the pages, the online layer's runtime, the scene controllers' state. The controllers'
/// static members stay as fronts that forward to the current session, so a cold start (the sign-out's rebuild in this
/// process, and every test) is "dispose this session, start a new one" instead of a list of resets.
/// </summary>
/// <remarks>
/// A part is made on first use and lives as long as its session; parts are disposed in the reverse order of their making,
/// so a part that was made from another one goes first. Parts are made and read on the main thread; the lock only keeps a
/// stray read from another thread from tearing the table.
/// </remarks>
public sealed class GameSession : IDisposable
{
    private static GameSession? current;
    private static readonly object gate = new();

    private readonly Dictionary<Type, object> parts = new();
    private readonly List<object> made = new();
    private bool disposed;

    /// <summary>The current session; the first use after a cold start begins a new one.</summary>
    public static GameSession Current
    {
        get
        {
            var session = current;
            if (session != null) return session;
            lock (gate) return current ??= new GameSession();
        }
    }

    /// <summary>Whether a session has begun since the last cold start (a front can skip work that would begin one).</summary>
    public static bool HasCurrent => current != null;

    /// <summary>Makes <paramref name="session"/> the current one; the one it replaces is disposed.</summary>
    public static void Begin(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        GameSession? old;
        lock (gate)
        {
            old = current;
            current = session;
        }
        if (!ReferenceEquals(old, session)) old?.Dispose();
    }

    /// <summary>Ends the current session, as a new process would start without one; the next use begins a fresh session.</summary>
    public static void ColdStart()
    {
        GameSession? old;
        lock (gate)
        {
            old = current;
            current = null;
        }
        old?.Dispose();
    }

    /// <summary>The session's part of that type, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (parts)
        {
            if (parts.TryGetValue(typeof(T), out var found)) return (T)found;
            ObjectDisposedException.ThrowIf(disposed, this);
            var part = new T();
            Add(typeof(T), part);
            return part;
        }
    }

    /// <summary>The part of that type if it has been made; null otherwise (nothing is made).</summary>
    public T? Find<T>() where T : class
    {
        lock (parts) return parts.TryGetValue(typeof(T), out var part) ? (T)part : null;
    }

    /// <summary>Puts <paramref name="part"/> in place of the part of its type (a test's own clock or flow); the old one is disposed.</summary>
    public T Use<T>(T part) where T : class
    {
        ArgumentNullException.ThrowIfNull(part);
        object? old;
        lock (parts)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (parts.Remove(typeof(T), out old)) made.Remove(old);
            Add(typeof(T), part);
        }
        if (old != null && !ReferenceEquals(old, part)) DisposePart(old);
        return part;
    }

    /// <summary>Drops the part of that type (disposing it); the next use makes a new one.</summary>
    public void Forget<T>() where T : class
    {
        object? old;
        lock (parts)
        {
            if (!parts.Remove(typeof(T), out old)) return;
            made.Remove(old);
        }
        DisposePart(old);
    }

    /// <summary>Disposes every part in the reverse order of its making; a part that fails is logged and the rest still go.</summary>
    public void Dispose()
    {
        object[] toDispose;
        lock (parts)
        {
            if (disposed) return;
            disposed = true;
            toDispose = made.ToArray();
            made.Clear();
            parts.Clear();
        }
        for (var i = toDispose.Length - 1; i >= 0; i--) DisposePart(toDispose[i]);
    }

    // A part is filed under the type it is asked for by, so a test's subclass stands in for the part it replaces.
    private void Add(Type key, object part)
    {
        parts.Add(key, part);
        made.Add(part);
    }

    private static void DisposePart(object part)
    {
        if (part is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"[GameSession] disposing {part.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
