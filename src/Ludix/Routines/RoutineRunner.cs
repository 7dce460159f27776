/*
 * Keeps the running routines in start order and resumes each one when its wait is over. Start runs
 * a body at once up to its first wait, and SetWait records that wait on the routine. RunFrame,
 * RunEndOfFrame and RunAfterFixedStep then each make a Pass over the list with their own test of
 * what is due, and Advance steps the iterators found. Ended routines are only marked during a
 * pass; Compact removes them once no pass is running, which keeps list indices valid while bodies
 * start and stop routines.
 */
using System.Collections;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace Ludix.Routines;

/// <summary>Steps every running routine at its point of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Built once and reused, so RunFrame needs no new closure each frame; it reads currentFrame at
    /// call time.
    /// </summary>
    private readonly Func<Routine, bool> dueThisFrame;
    private int currentFrame;
    /// <summary>
    /// Depth of running passes, a count rather than a flag so that a pass begun inside another
    /// doesn't allow removal too early.
    /// </summary>
    private int iterating;
    /// <summary>
    /// Set whenever a listed routine ends, so Compact can skip the scan when there is nothing to
    /// remove.
    /// </summary>
    private bool hasDone;

    /// <summary>
    /// The frame test keeps a routine that yielded in frame 7 waiting until a pass for frame 8.
    /// Ready comes last, so user conditions aren't called before then.
    /// </summary>
    public RoutineRunner() => dueThisFrame = r => r.Kind != Routine.WaitKind.EndOfFrame && r.Kind != Routine.WaitKind.FixedUpdate && r.ResumeAfterFrame < currentFrame && Ready(r);

    /// <summary>
    /// Includes ended routines that Compact has not removed yet.
    /// </summary>
    public int Count => routines.Count;

    /// <summary>
    /// The body runs inside this call up to its first wait, so the returned routine may already be
    /// done.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because '{(owner.IsDestroyed ? "?" : owner.GameObject.Name)}' is inactive or destroyed.");
            // This routine is never listed and its body never runs; being done already, it doesn't
            // hold up anyone who yields it.
            return new Routine(owner, body) { IsDone = true };
        }
        var routine = new Routine(owner, body);
        // Listed before its first step, so a StopAll called from the body finds it too.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Marks the routine first, so a running pass skips it or Advance leaves its loop; removal may
    /// have to wait for the pass to end.
    /// </summary>
    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsDone = true;
        hasDone = true;
        Compact();
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && !r.IsDone)
            {
                r.IsDone = true;
                hasDone = true;
            }
        }
        // Must stay after the loop, since removing items during the foreach would make it throw.
        Compact();
    }

    /// <summary>Resumes the routines waiting for the next frame, seconds, conditions or operations.</summary>
    public void RunFrame(int frame, Scenes.Scene? onlyScene = null)
    {
        // Set before the pass, because dueThisFrame compares against it.
        currentFrame = frame;
        Pass(dueThisFrame, onlyScene);
    }

    /// <summary>
    /// There is no frame test here, so a routine that began this wait earlier in the same frame
    /// resumes in this pass.
    /// </summary>
    public void RunEndOfFrame(Scenes.Scene? onlyScene = null) => Pass(static r => r.Kind == Routine.WaitKind.EndOfFrame, onlyScene);

    public void RunAfterFixedStep(Scenes.Scene? onlyScene = null) => Pass(static r => r.Kind == Routine.WaitKind.FixedUpdate, onlyScene);

    /// <summary>Resumes the due routines; with <paramref name="onlyScene"/>, only those whose owner is in that scene.</summary>
    private void Pass(Func<Routine, bool> due, Scenes.Scene? onlyScene)
    {
        iterating++;
        try
        {
            // Routines started during the pass are appended beyond this end. They have already run
            // their first step in Start, so they wait for a later pass.
            var end = routines.Count;
            for (var i = 0; i < end; i++)
            {
                var r = routines[i];
                if (r.IsDone) continue;
                // Checked just before each step, so a routine whose owner was destroyed earlier in
                // this pass doesn't run again.
                if (r.Owner.IsDestroyed)
                {
                    r.IsDone = true;
                    hasDone = true;
                    continue;
                }
                // Routines of other scenes keep their wait unchanged.
                if (onlyScene != null && r.Owner.GameObject.Scene != onlyScene) continue;
                if (IsDue(r, due)) Advance(r);
            }
        }
        finally
        {
            // The count drops before Compact, which would otherwise return without removing. The
            // finally keeps it balanced if something throws.
            iterating--;
            Compact();
        }
    }

    /// <summary>A wait condition that throws ends its routine as a throwing body does, not the whole frame.</summary>
    private bool IsDue(Routine r, Func<Routine, bool> due)
    {
        try
        {
            return due(r);
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>
    /// The casts rely on SetWait storing the matching object for each kind. End-of-frame and
    /// fixed-step waits give false, as their own passes resume them.
    /// </summary>
    private static bool Ready(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameSeconds => Time.GameTime >= r.ResumeAt,
        Routine.WaitKind.RealSeconds => Time.UnscaledTime >= r.ResumeAt,
        Routine.WaitKind.Until => ((Func<bool>)r.Awaited!)(),
        Routine.WaitKind.While => !((Func<bool>)r.Awaited!)(),
        Routine.WaitKind.Waitable => ((IWaitable)r.Awaited!).IsDone,
        _ => false,
    };

    /// <summary>
    /// Steps the innermost iterator until the routine waits or ends. A nested iterator starts in
    /// the same call, and when it ends its parent continues at once, so nesting alone costs no
    /// frame.
    /// </summary>
    private void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    Finish(routine);
                    return;
                }
                continue;
            }
            // Tested before the other kinds of wait, so an object that is both an iterator and an
            // IWaitable is run, not waited for.
            if (top.Current is IEnumerator nested)
            {
                routine.Stack.Push(nested);
                continue;
            }
            SetWait(routine, top.Current);
            return;
        }
    }

    /// <summary>
    /// Only marks the routine, because a pass may be walking the list.
    /// </summary>
    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        hasDone = true;
    }

    /// <summary>
    /// Logs the exception and ends this routine alone. The owner's name is read only while the
    /// owner isn't destroyed.
    /// </summary>
    private void Fail(Routine routine, Exception e)
    {
        var owner = routine.Owner.IsDestroyed ? "?" : routine.Owner.GameObject.Name;
        Log.Error($"Routine of {routine.Owner.GetType().Name} on '{owner}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Finish(routine);
    }

    private static void SetWait(Routine r, object? current)
    {
        // Stamps the frame for every kind of wait, so even a wait of 0 seconds resumes no earlier
        // than the next frame.
        r.ResumeAfterFrame = Time.FrameCount;
        r.Awaited = null;
        switch (current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedUpdate;
                break;
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.GameSeconds;
                // Stored as a deadline: yielding 1.5 seconds at game time 10 resumes in the first
                // due pass at 11.5 or later.
                r.ResumeAt = Time.GameTime + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.ResumeAt = Time.UnscaledTime + s.Seconds;
                break;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Awaited = u.Condition;
                break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Awaited = w.Condition;
                break;
            // Another Routine lands here too, so the waiter also resumes when that routine is
            // stopped or fails.
            case IWaitable waitable:
                r.Kind = Routine.WaitKind.Waitable;
                r.Awaited = waitable;
                break;
            default:
                // Any other value waits one frame, as a plain yield does.
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        // An outer pass still needs stable indices; it calls this again when it finishes.
        if (iterating > 0 || !hasDone) return;
        routines.RemoveAll(static r => r.IsDone);
        hasDone = false;
    }
}
