using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace Corvane.Modules.Tweening;

/// <summary>
/// The tweens of one game session: the three tables of running tweens (one per update phase), the driver component that
/// steps them and the collection that new tweens join while it is open. <see cref="Tween"/>'s static operations forward
/// here; a cold start drops it, and a fresh one has no driver and no tables until the "Tween" module sets it up.
/// </summary>
public sealed class TweenRunner : IDisposable
{
    private Tween? driver;
    private TweensHolder[]? tables;
    private TweenCaseCollection? activeTweenCaseCollection;
    private bool isActiveTweenCaseCollectionEnabled;

    /// <summary>The driver that steps the tables, or null before set-up and once it has been destroyed.</summary>
    public Tween? Driver => driver is { IsDestroyed: false } ? driver : null;

    private TweensHolder[] Tables => tables ??= CreateTables(Tween.DEFAULT_UPDATE_TWEENS_COUNT, Tween.DEFAULT_FIXED_UPDATE_TWEENS_COUNT, Tween.DEFAULT_LATE_UPDATE_TWEENS_COUNT);

    /// <summary>Registers the custom easings, creates the tables with the configured sizes and adds the driver to the host object.</summary>
    public Tween Create(GameObject host, TweenInitModule settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (Driver != null)
        {
            Log.Warning("[Tween]: The tween driver already exists; the second set-up is ignored.");
            return driver!;
        }

        Ease.RegisterCustomEasingFunctions(settings.customEasingFunctions);
        // Tweens made before the set-up (none in a normal start) keep their tables.
        tables ??= CreateTables(settings.tweensUpdateCount, settings.tweensFixedUpdateCount, settings.tweensLateUpdateCount);
        var added = host.AddComponent<Tween>();
        added.runner = this;
        driver = added;
        if (settings.verboseLogging)
        {
            Log.Info("[Tween]: Driver started on '" + host.Name + "' with table sizes " + tables[0].Capacity + " / " + tables[1].Capacity + " / " + tables[2].Capacity + ".");
        }
        return added;
    }

    /// <summary>The table of a phase; created with the default sizes when the driver has not been set up.</summary>
    public TweensHolder GetHolder(UpdateMethod method)
    {
        if ((uint)method > (uint)UpdateMethod.LateUpdate) throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown update method.");
        return Tables[(int)method];
    }

    /// <summary>Collects every tween created from now until <see cref="EndTweenCaseCollection"/>.</summary>
    public TweenCaseCollection BeginTweenCaseCollection()
    {
        if (isActiveTweenCaseCollectionEnabled) EndTweenCaseCollection();
        var collection = new TweenCaseCollection();
        activeTweenCaseCollection = collection;
        isActiveTweenCaseCollectionEnabled = true;
        return collection;
    }

    /// <summary>Closes the open collection (nothing happens when none is open).</summary>
    public void EndTweenCaseCollection()
    {
        var collection = activeTweenCaseCollection;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
        collection?.Close();
    }

    public void PauseAll()
    {
        foreach (var holder in Tables) holder.SetPaused(true);
    }

    public void ResumeAll()
    {
        foreach (var holder in Tables) holder.SetPaused(false);
    }

    /// <summary>Kills every tween of every phase.</summary>
    public void RemoveAll()
    {
        foreach (var holder in Tables) holder.KillAll();
    }

    /// <summary>Lets go of the driver, so that it steps nothing more, and forgets the tables and the open collection.</summary>
    public void Dispose()
    {
        driver = null;
        tables = null;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    internal void AddTween(TweenCase tween)
    {
        Tables[tween.updateMethodIndex].AddTween(tween);
        if (isActiveTweenCaseCollectionEnabled) activeTweenCaseCollection!.AddTween(tween);
    }

    // A kill or a detach never creates the tables: a tween left from before a cold start must not size this session's.
    internal void MarkForKilling(TweenCase tween)
    {
        if (tables == null) return;
        tables[tween.updateMethodIndex].MarkForKilling(tween);
    }

    internal void DetachTween(TweenCase tween)
    {
        if (tables == null)
        {
            tween.ActiveID = -1;
            tween.IsActive = false;
            return;
        }
        tables[tween.updateMethodIndex].Detach(tween);
        tween.ActiveID = -1;
    }

    internal void MoveTween(TweenCase tween, UpdateMethod method)
    {
        DetachTween(tween);
        tween.updateMethodIndex = (int)method;
        Tables[(int)method].AddTween(tween);
    }

    /// <summary>A driver added by hand (not through <see cref="Create"/>) runs the tables when there is no driver yet.</summary>
    internal void Adopt(Tween candidate)
    {
        if (Driver == null) driver = candidate;
    }

    internal void Release(Tween leaving)
    {
        if (driver == leaving) driver = null;
    }

    /// <summary>Runs one step of a phase's table, when <paramref name="stepping"/> is this session's driver.</summary>
    internal void Step(Tween stepping, UpdateMethod phase)
    {
        if (driver == stepping) tables?[(int)phase].Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    private static TweensHolder[] CreateTables(int update, int fixedUpdate, int lateUpdate) => new[]
    {
        new TweensHolder(UpdateMethod.Update, update),
        new TweensHolder(UpdateMethod.FixedUpdate, fixedUpdate),
        new TweensHolder(UpdateMethod.LateUpdate, lateUpdate),
    };
}
