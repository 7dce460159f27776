using System.Collections;
using Ludix.Core;

namespace Ludix.Routines;

/// <summary>
/// A running routine: an iterator stepped across frames by the engine. It stops when it ends,
/// when it is stopped, or when its owner is destroyed or its owner's object becomes inactive.
/// Yield null (next frame), <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, another iterator (run inline), a <see cref="Routine"/> or any <see cref="IWaitable"/>.
/// </summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal float ResumeAt { get; set; }

    internal int ResumeAfterFrame { get; set; }

    internal object? Awaited { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        FixedUpdate,
        GameSeconds,
        RealSeconds,
        Until,
        While,
        Waitable,
    }
}
