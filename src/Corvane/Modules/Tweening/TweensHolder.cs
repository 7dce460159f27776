using Ludix.Diagnostics;
using Ludix.Timing;

namespace Corvane.Modules.Tweening;

/// <summary>
/// The table of one update phase: a fixed array of tween slots that grows by <see cref="TABLE_GROWTH"/> when full.
/// Kills during a step only mark the tween; slots are freed after the loop and the table is compacted at the
/// start of its next step, so a step never shifts slots under its own loop.
/// </summary>
public sealed class TweensHolder
{
    public const int TABLE_GROWTH = 50;

    private readonly List<TweenCase> killingTweens = new();
    private readonly UpdateMethod updateMethod;
    private TweenCase?[] tweens;
    private int tweensCount;
    private int liveCount;
    private bool hasActiveTweens;
    private bool requiresActiveReorganization;
    private int reorganizeFromID = -1;
    private int maxActiveLookupID = -1;
    private bool isUpdating;

    public TweensHolder(UpdateMethod updateMethod, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        this.updateMethod = updateMethod;
        tweens = new TweenCase?[size];
    }

    public UpdateMethod UpdateMethod => updateMethod;

    /// <summary>Number of slots; grows by <see cref="TABLE_GROWTH"/> when a tween arrives at a full table.</summary>
    public int Capacity => tweens.Length;

    /// <summary>Tweens registered and not yet removed (killed ones stay until the end of the table's next step).</summary>
    public int Count => liveCount;

    public bool HasActiveTweens => hasActiveTweens;

    /// <summary>Highest slot that may hold a tween; -1 when the table is empty.</summary>
    public int MaxActiveLookupID => maxActiveLookupID;

    internal void AddTween(TweenCase tween)
    {
        if (tweensCount >= tweens.Length)
        {
            // Holes left by kills are reclaimed first, unless this step's loop is running over the slots.
            if (requiresActiveReorganization && !isUpdating) ReorganizeActiveTweens();
            if (tweensCount >= tweens.Length)
            {
                Array.Resize(ref tweens, tweens.Length + TABLE_GROWTH);
                Log.Warning("[Tween]: The amount of the tweens (update) was adjusted. Current size - " + tweens.Length + ". Change the default amount to prevent performance leak!");
            }
        }
        tween.ActiveID = tweensCount;
        tween.updateMethodIndex = (int)updateMethod;
        tween.IsActive = true;
        tweens[tweensCount++] = tween;
        liveCount++;
        maxActiveLookupID = tweensCount - 1;
        hasActiveTweens = true;
    }

    internal void MarkForKilling(TweenCase tween) => killingTweens.Add(tween);

    /// <summary>Frees the tween's slot now; used when a tween changes tables or restarts before its removal.</summary>
    internal void Detach(TweenCase tween)
    {
        if (!FreeSlot(tween)) return;
        tween.IsActive = false;
        killingTweens.Remove(tween);
    }

    /// <summary>Runs one step of the phase with its game-time and real-time deltas.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (!hasActiveTweens) return;
        if (requiresActiveReorganization) ReorganizeActiveTweens();

        isUpdating = true;
        try
        {
            // Tweens registered during the step (a loop chained from a completion) take their first step in the
            // next one, so a chain does not gain a step of time at every link.
            var end = tweensCount;
            for (var i = 0; i < end; i++)
            {
                var tween = tweens[i];
                if (tween == null) continue;
                Step(tween, deltaTime, unscaledDeltaTime);
            }
        }
        finally
        {
            isUpdating = false;
            RemoveKilledTweens();
        }
    }

    /// <summary>Pauses or resumes every tween in the table.</summary>
    internal void SetPaused(bool paused)
    {
        for (var i = 0; i < tweensCount; i++)
        {
            var tween = tweens[i];
            if (tween != null) tween.isPaused = paused;
        }
    }

    /// <summary>Kills every tween in the table.</summary>
    internal void KillAll()
    {
        for (var i = 0; i < tweensCount; i++)
        {
            tweens[i]?.Kill();
        }
        if (!isUpdating) RemoveKilledTweens();
    }

    private static void Step(TweenCase tween, float deltaTime, float unscaledDeltaTime)
    {
        try
        {
            if (!tween.Validate())
            {
                tween.Kill();
                return;
            }
            if (!tween.IsActive || tween.isPaused) return;
            if (!tween.isUnscaled && Time.TimeScale == 0f) return;

            var delta = tween.isUnscaled ? unscaledDeltaTime : deltaTime;
            if (tween.delay > 0f && tween.currentDelay < tween.delay)
            {
                tween.currentDelay += delta;
                return;
            }

            tween.NextState(delta);
            if (tween.isKilling) return;
            tween.Invoke(delta);
            if (tween.isCompleted && !tween.isKilling)
            {
                tween.DefaultComplete();
                try
                {
                    tween.InvokeCompleteEvent();
                }
                finally
                {
                    tween.Kill();
                }
            }
        }
        catch (Exception e)
        {
            // One faulty callback must not stop the other tweens or repeat every frame.
            Log.Error("[Tween]: " + tween.GetType().Name + " threw " + e.GetType().Name + ": " + e.Message);
            tween.Kill();
        }
    }

    private void RemoveKilledTweens()
    {
        if (killingTweens.Count == 0) return;
        for (var i = 0; i < killingTweens.Count; i++) FreeSlot(killingTweens[i]);
        killingTweens.Clear();
    }

    /// <summary>Empties the tween's slot when it still holds this tween (a kill may come after a move or a detach).</summary>
    private bool FreeSlot(TweenCase tween)
    {
        var id = tween.ActiveID;
        if (id < 0 || id >= tweensCount || tweens[id] != tween) return false;
        tweens[id] = null;
        tween.ActiveID = -1;
        OnSlotFreed(id);
        return true;
    }

    private void OnSlotFreed(int id)
    {
        liveCount--;
        if (liveCount == 0 && !isUpdating)
        {
            // Every slot is empty: nothing to move.
            Array.Clear(tweens, 0, tweensCount);
            tweensCount = 0;
            maxActiveLookupID = -1;
            hasActiveTweens = false;
            requiresActiveReorganization = false;
            reorganizeFromID = -1;
            return;
        }
        if (!requiresActiveReorganization || id < reorganizeFromID) reorganizeFromID = id;
        requiresActiveReorganization = true;
    }

    private void ReorganizeActiveTweens()
    {
        var write = reorganizeFromID < 0 ? 0 : reorganizeFromID;
        for (var read = write; read < tweensCount; read++)
        {
            var tween = tweens[read];
            if (tween == null) continue;
            if (read != write)
            {
                tweens[write] = tween;
                tweens[read] = null;
                tween.ActiveID = write;
            }
            write++;
        }
        tweensCount = write;
        maxActiveLookupID = write - 1;
        requiresActiveReorganization = false;
        reorganizeFromID = -1;
        hasActiveTweens = liveCount > 0;
    }
}
