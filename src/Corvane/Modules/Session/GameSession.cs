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
/// so a part that was made from another one goes first. Parts are made and read on the main thread; making and dropping
/// take a lock so that a stray read from another thread never sees a torn table, and reading takes none.
/// </remarks>
public sealed class GameSession : IDisposable
{
    private static GameSession? current;
    private static readonly object gate = new();

    // Each part type gets a slot number the first time any session asks for it; the numbering is the process's, like
    // the types themselves, so a front's lookup is one array read with no lock on the frame's path.
    private static int slotsNumbered;

    private readonly object partsGate = new();
    private readonly List<object> made = new();
    private object?[] slots = new object?[64];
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

    /// <summary>
    /// The current session's part of that type, or null when no session has begun or it has not made one. Never begins a
    /// session: teardown after a cold start (a late <c>OnDestroy</c>, a part's <c>Dispose</c>) reads through it.
    /// </summary>
    public static T? FindCurrent<T>() where T : class => current?.Find<T>();

    /// <summary>Drops the current session's part of that type, if there is one; never begins a session.</summary>
    public static void ForgetCurrent<T>() where T : class => current?.Forget<T>();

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
    public T Get<T>() where T : class, new() => Find<T>() ?? Make<T>();

    /// <summary>The part of that type if it has been made; null otherwise (nothing is made).</summary>
    public T? Find<T>() where T : class
    {
        var index = Slot<T>.Index;
        var table = slots;
        return index < table.Length ? table[index] as T : null;
    }

    /// <summary>Puts <paramref name="part"/> in place of the part of its type (a test's own clock or flow); the old one is disposed.</summary>
    public T Use<T>(T part) where T : class
    {
        ArgumentNullException.ThrowIfNull(part);
        object? old;
        lock (partsGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            old = Take(Slot<T>.Index);
            Put(Slot<T>.Index, part);
        }
        if (old != null && !ReferenceEquals(old, part)) DisposePart(old);
        return part;
    }

    /// <summary>Drops the part of that type (disposing it); the next use makes a new one.</summary>
    public void Forget<T>() where T : class
    {
        object? old;
        lock (partsGate) old = Take(Slot<T>.Index);
        if (old != null) DisposePart(old);
    }

    /// <summary>Disposes every part in the reverse order of its making; a part that fails is logged and the rest still go.</summary>
    public void Dispose()
    {
        object[] toDispose;
        lock (partsGate)
        {
            if (disposed) return;
            disposed = true;
            toDispose = made.ToArray();
            made.Clear();
            slots = Array.Empty<object?>();
        }
        for (var i = toDispose.Length - 1; i >= 0; i--) DisposePart(toDispose[i]);
    }

    private T Make<T>() where T : class, new()
    {
        lock (partsGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (Find<T>() is { } existing) return existing;
            var part = new T();
            Put(Slot<T>.Index, part);
            return part;
        }
    }

    // A part is filed under the type it is asked for by, so a test's subclass stands in for the part it replaces.
    private void Put(int index, object part)
    {
        if (index >= slots.Length)
        {
            var grown = new object?[Math.Max(slots.Length * 2, index + 1)];
            slots.CopyTo(grown, 0);
            slots = grown;
        }
        slots[index] = part;
        made.Add(part);
    }

    private object? Take(int index)
    {
        if (index >= slots.Length || slots[index] is not { } old) return null;
        slots[index] = null;
        made.Remove(old);
        return old;
    }

    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref slotsNumbered) - 1;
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
