namespace NuvaroSDK.Host;

/// <summary>
/// Hands every SDK event of the current bootstrap attempt to the features that handle it, through the table each
/// feature fills: start-up events to the bootstrap, cloud states to the gate and the waits on them, purchase and redeem
/// events to their handlers, the SDK's own log and telemetry states to the diagnostics; the rest is logged. Events that
/// arrive while the subscription belongs to an older attempt are dropped.
/// </summary>
public static class NuvaroSdkEventRouter
{
    public static bool IsSubscribed => OnlineRuntime.Peek()?.EventsSubscribed ?? false;

    public static int SubscribedGeneration => OnlineRuntime.Peek()?.SubscribedGeneration ?? 0;

    /// <summary>
    /// The table of this run. Handlers of one event run in the order their features are added: the cloud gate hears a
    /// state before the sign-out and the quit that wait on it, and takes the ready start's account before the bootstrap.
    /// </summary>
    internal static SdkEventTable BuildTable()
    {
        var events = new SdkEventTable();
        CloudGate.AddEventRoutes(events);
        HostAccountService.AddEventRoutes(events);
        HostLifecycle.AddEventRoutes(events);
        HostDiagnostics.AddEventRoutes(events);
        NuvaroSdkBootstrap.AddEventRoutes(events);
        PurchaseEventHandler.AddEventRoutes(events);
        GiftCodeHandlerHost.AddEventRoutes(events);
        return events;
    }

    /// <summary>Listens to the SDK's events for the attempt <paramref name="generation"/> (replacing an older subscription).</summary>
    public static void Subscribe(int generation)
    {
        var online = OnlineRuntime.Current;
        if (online.EventsSubscribed) Unsubscribe(online);
        online.SubscribedGeneration = generation;
        // The handler belongs to this run: one left subscribed after the run ended hears nothing.
        SdkEventHandler handler = (name, payload) => Handle(online, name, payload);
        online.EventHandler = handler;
        NuvaroSdkLudix.OnEvent += handler;
        online.EventsSubscribed = true;
    }

    public static void Unsubscribe()
    {
        var online = OnlineRuntime.Peek();
        if (online != null) Unsubscribe(online);
    }

    /// <summary>The cold restart: no subscription, no attempt.</summary>
    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        Unsubscribe(online);
        online.SubscribedGeneration = 0;
    }

    /// <summary>An event as the current run's subscription hears it.</summary>
    public static void Handle(string eventName, string payloadJson) => Handle(OnlineRuntime.Current, eventName, payloadJson);

    internal static void Unsubscribe(OnlineRuntime online)
    {
        if (online.EventHandler != null) NuvaroSdkLudix.OnEvent -= online.EventHandler;
        online.EventHandler = null;
        online.EventsSubscribed = false;
    }

    private static void Handle(OnlineRuntime online, string eventName, string payloadJson)
    {
        if (!online.EventsSubscribed || online.SubscribedGeneration != HostSettings.SessionGeneration) return;
        try
        {
            var name = eventName ?? string.Empty;
            if (!online.Events.Dispatch(name, payloadJson))
            {
                HostDiagnostics.LogSanitized("info", "sdk_event_unhandled", HostFields.Of("result", "ignored", "reason", name));
            }
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "sdk_event_handler_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }
}
