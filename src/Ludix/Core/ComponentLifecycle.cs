/*
 * Moves components between inactive, live and destroyed, and calls their lifecycle methods on the
 * way. Going live puts a component in the live list and in the phase lists whose method its type
 * overrides, then queues it for Start; leaving undoes the list entries. Component code runs inside
 * these steps and can re-enter them, so flags and lists are updated before most callbacks.
 * RunPendingStarts empties the Start queue separately from the phase runs.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ludix.Diagnostics;

namespace Ludix.Core;

/// <summary>Runs components through their lifecycle and the three update phases.</summary>
internal sealed class ComponentLifecycle
{
    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Overrides> overridesByType = new();
    private static readonly Action<Component> callUpdate = c => c.Update();
    private static readonly Action<Component> callFixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> callLateUpdate = c => c.LateUpdate();

    private readonly PhaseList update = new();
    private readonly PhaseList fixedUpdate = new();
    private readonly PhaseList lateUpdate = new();
    /// <summary>
    /// May also hold components that went inactive after being queued; RunPendingStarts drops
    /// those, and their next activation queues them again.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> starting = new();
    private readonly List<Component> live = new();

    public int LiveCount => live.Count;

    public void OnAdded(Component component)
    {
        if (component.GameObject.ActiveInHierarchy) Activate(component);
    }

    public void OnObjectActivated(Component component) => Activate(component);

    public void OnObjectDeactivated(Component component)
    {
        if (component.IsLive) Deactivate(component);
        // Runs even for a component that is not live, since disabling one leaves its routines
        // running.
        Engine.Current.Routines.StopAll(component);
    }

    public void OnEnabledChanged(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy) return;
        if (component.Enabled) Activate(component);
        else if (component.IsLive) Deactivate(component);
    }

    public void DestroyComponent(Component component, bool objectWasActive)
    {
        if (component.IsDestroyed) return;
        if (component.IsLive) Deactivate(component);
        Engine.Current.Routines.StopAll(component);
        // A component whose object was never active gets no OnDestroy, as it never had Awake
        // either.
        if (component.Awoken || objectWasActive) Safe(component, static c => c.OnDestroy());
        component.IsDestroyed = true;
        pendingStart.Remove(component);
    }

    private void Activate(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Safe(component, static c => c.Awake());
            // Awake may destroy the component or deactivate its object. Awoken stays set, so a
            // later activation goes straight on to OnEnable.
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy) return;
        }
        // A disabled component on an active object gets Awake but stops here. The IsLive test also
        // covers an Awake that toggled Enabled and so already went live through a nested call.
        if (!component.Enabled || component.IsLive) return;
        // Set before OnEnable, so a component that disables itself there is properly removed by
        // Deactivate.
        component.IsLive = true;
        live.Add(component);
        var o = OverridesOf(component.GetType());
        if ((o & Overrides.Update) != 0) update.Add(component);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdate.Add(component);
        if ((o & Overrides.LateUpdate) != 0) lateUpdate.Add(component);
        Safe(component, static c => c.OnEnable());
        // Being disabled and enabled again before Start must not queue the component twice.
        if (!component.Started && !pendingStart.Contains(component)) pendingStart.Add(component);
    }

    private void Deactivate(Component component)
    {
        component.IsLive = false;
        live.Remove(component);
        var o = OverridesOf(component.GetType());
        if ((o & Overrides.Update) != 0) update.Remove(component);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdate.Remove(component);
        if ((o & Overrides.LateUpdate) != 0) lateUpdate.Remove(component);
        Safe(component, static c => c.OnDisable());
    }

    /// <summary>Calls Start on every live component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        // A Start may activate further components; they land in pendingStart and are started by
        // the next pass of this same call.
        while (pendingStart.Count > 0)
        {
            starting.Clear();
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in starting)
            {
                if (c.Started || c.IsDestroyed || !c.IsLive) continue;
                // Set before the call, so a Start that throws is not tried again.
                c.Started = true;
                Safe(c, static x => x.Start());
            }
        }
        starting.Clear();
    }

    public void RunFixedUpdate(Scenes.Scene? onlyScene) => fixedUpdate.Run(callFixedUpdate, onlyScene);

    public void RunUpdate(Scenes.Scene? onlyScene) => update.Run(callUpdate, onlyScene);

    public void RunLateUpdate(Scenes.Scene? onlyScene) => lateUpdate.Run(callLateUpdate, onlyScene);

    /// <summary>Sends an application message to every live component.</summary>
    public void Broadcast(Action<Component> message)
    {
        // Iterates over a copy because a message may change the live list; components that stop
        // being live midway are skipped, and ones added midway miss this message.
        foreach (var c in live.ToArray())
        {
            if (c.IsLive) Safe(c, message);
        }
    }

    /// <summary>Calls into a component; what it throws is logged so that one faulty component stops nothing else.</summary>
    internal static void Safe(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            var name = component.IsDestroyed ? "?" : component.GameObject.Name;
            Log.Error($"{component.GetType().Name} on '{name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>
    /// Reflection runs once per type and the result is cached. A type overriding Update and
    /// LateUpdate gets 1 | 4 = 5.
    /// </summary>
    private static Overrides OverridesOf(Type type) => overridesByType.GetOrAdd(type, static t =>
    {
        var result = Overrides.None;
        if (Declares(t, nameof(Component.Update))) result |= Overrides.Update;
        if (Declares(t, nameof(Component.FixedUpdate))) result |= Overrides.FixedUpdate;
        if (Declares(t, nameof(Component.LateUpdate))) result |= Overrides.LateUpdate;
        return result;
    });

    private static bool Declares(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, so a method that merely hides it with "new"
        // does not count, while an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
