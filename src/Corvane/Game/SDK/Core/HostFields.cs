/*
 * Turns a flat argument list into pairs in call order, so ("result", "failed") gives one pair, and
 * throws ArgumentException when the list is malformed.
 */
namespace NuvaroSDK.Host;

/// <summary>Builds the ordered property list of a diagnostic from alternating keys and values.</summary>
public static class HostFields
{
    public static KeyValuePair<string, object?>[] Of(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("Diagnostic fields come in key and value pairs.", nameof(keysAndValues));
        var fields = new KeyValuePair<string, object?>[keysAndValues.Length / 2];
        for (var i = 0; i < fields.Length; i++)
        {
            var key = keysAndValues[2 * i] as string ?? throw new ArgumentException("A diagnostic field's key must be a string.", nameof(keysAndValues));
            // Keys sit at even positions: i = 1 reads arguments 2 and 3. Null values and repeated
            // keys are kept.
            fields[i] = new KeyValuePair<string, object?>(key, keysAndValues[2 * i + 1]);
        }
        return fields;
    }
}
