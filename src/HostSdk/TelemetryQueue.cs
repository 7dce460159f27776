using System.Text;
using System.Text.Json;

namespace HostSdk;

/// <summary>
/// Telemetry held in memory and sent to the services in batches with the session token. A batch the server refuses is
/// dropped (sending it again would fail the same way); one that could not be delivered goes back to the front. The queue
/// is bounded: when full, the oldest events go first.
/// </summary>
internal sealed class TelemetryQueue
{
    public const int CAPACITY = 1000;
    public const int BATCH_SIZE = 50;

    private readonly LinkedList<(string Name, JsonElement Properties, long ClientMs)> events = new();
    private readonly Lock gate = new();

    public int Count
    {
        get
        {
            lock (gate) return events.Count;
        }
    }

    public int Dropped { get; private set; }

    /// <summary>Queues an event; false (and nothing queued) when its properties are not a JSON object.</summary>
    public bool Add(string name, string propertiesJson, long clientMs)
    {
        JsonElement properties;
        try
        {
            using var document = JsonDocument.Parse(string.IsNullOrEmpty(propertiesJson) ? "{}" : propertiesJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            properties = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return false;
        }
        lock (gate)
        {
            if (events.Count >= CAPACITY)
            {
                events.RemoveFirst();
                Dropped++;
            }
            events.AddLast((name, properties, clientMs));
        }
        return true;
    }

    /// <summary>Takes up to one batch from the front; null when empty.</summary>
    public List<(string Name, JsonElement Properties, long ClientMs)>? Take()
    {
        lock (gate)
        {
            if (events.Count == 0) return null;
            var batch = new List<(string, JsonElement, long)>(Math.Min(BATCH_SIZE, events.Count));
            while (batch.Count < BATCH_SIZE && events.First != null)
            {
                batch.Add(events.First.Value);
                events.RemoveFirst();
            }
            return batch;
        }
    }

    /// <summary>Puts an undelivered batch back in front, in its order.</summary>
    public void Return(List<(string Name, JsonElement Properties, long ClientMs)> batch)
    {
        lock (gate)
        {
            for (var i = batch.Count - 1; i >= 0; i--)
            {
                if (events.Count >= CAPACITY) break;
                events.AddFirst(batch[i]);
            }
        }
    }

    public static string ToJson(List<(string Name, JsonElement Properties, long ClientMs)> batch)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // Which game sent them: the server tells one release's events from another's.
            writer.WriteString("appVersion", Ludix.Core.Application.Version);
            writer.WriteStartArray("events");
            foreach (var (name, properties, clientMs) in batch)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WritePropertyName("properties");
                properties.WriteTo(writer);
                writer.WriteNumber("clientMs", clientMs);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
