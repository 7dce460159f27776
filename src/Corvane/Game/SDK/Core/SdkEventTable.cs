using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The SDK's events by name, each with the handlers the features gave it, in the order they were added. The payload of
/// an event is read once, strictly, and every handler gets the typed record its feature reads from it.
/// </summary>
public sealed class SdkEventTable
{
    private readonly Dictionary<string, List<Action<JsonObject?>>> routes = new(StringComparer.Ordinal);

    /// <summary>Whether some feature handles the event.</summary>
    public bool Handles(string eventName) => routes.ContainsKey(eventName);

    /// <summary>
    /// Adds a handler of <paramref name="eventName"/>: <paramref name="read"/> turns the parsed payload (null when it did
    /// not parse) into the feature's record, and a null record means the event changes nothing for this handler.
    /// </summary>
    public void On<T>(string eventName, Func<JsonObject?, T?> read, Action<T> handle) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(handle);
        Add(eventName, payload =>
        {
            var typed = read(payload);
            if (typed != null) handle(typed);
        });
    }

    /// <summary>Adds a handler that gets every event of that name with whatever <paramref name="read"/> made of its payload.</summary>
    public void OnEvery<T>(string eventName, Func<JsonObject?, T> read, Action<T> handle)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(handle);
        Add(eventName, payload => handle(read(payload)));
    }

    /// <summary>Adds a handler that needs nothing of the payload.</summary>
    public void On(string eventName, Action handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        Add(eventName, _ => handle());
    }

    /// <summary>Hands the event to its handlers; false when no feature handles it.</summary>
    public bool Dispatch(string eventName, string? payloadJson)
    {
        if (!routes.TryGetValue(eventName, out var handlers)) return false;
        var payload = TryParse(payloadJson);
        foreach (var handler in handlers) handler(payload);
        return true;
    }

    /// <summary>The payload as an object; text that does not parse strictly counts as no payload.</summary>
    public static JsonObject? TryParse(string? payloadJson)
    {
        try
        {
            return HostJson.ParseObject(payloadJson, "sdk_event");
        }
        catch (HostDataException)
        {
            return null;
        }
    }

    private void Add(string eventName, Action<JsonObject?> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (!routes.TryGetValue(eventName, out var handlers)) routes[eventName] = handlers = new List<Action<JsonObject?>>();
        handlers.Add(handler);
    }
}
