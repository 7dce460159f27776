using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ludix.Serialization;

/// <summary>
/// The engine's field-by-field JSON form for plain records (save objects, configuration sections): one JSON object
/// per record whose keys are its persisted fields in declaration order, base class fields first. Persisted fields are
/// the public instance fields and the non-public ones marked <see cref="JsonIncludeAttribute"/>; properties, read-only
/// fields and fields marked <see cref="NonSerializedAttribute"/> or <see cref="JsonIgnoreAttribute"/> are not.
/// Nested records, arrays and lists follow the same rules. Reading starts from a new instance, so a missing key
/// leaves the value the type's constructor gives; unknown keys are ignored; a value of the wrong kind is a
/// <see cref="JsonException"/> naming its path.
/// </summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions options = CreateOptions();

    public static string ToJson(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, value.GetType(), options);
    }

    /// <summary>Reads a record of type <typeparamref name="T"/>; a JSON null gives a new instance.</summary>
    public static T FromJson<T>(string json) where T : new() => JsonSerializer.Deserialize<T>(json, options) ?? new T();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepPersistedFieldsInDeclarationOrder);
        var result = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Floats such as an unset timer may be NaN or infinite; they round-trip as the strings "NaN", "Infinity".
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // The text is stored, never embedded in a page, so non-ASCII text stays readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        result.MakeReadOnly();
        return result;
    }

    private static void KeepPersistedFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = new List<(JsonPropertyInfo Property, int Depth, int Token)>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field) continue;
            if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
            kept.Add((property, DepthOf(field.DeclaringType!), field.MetadataToken));
        }
        // Metadata tokens of one type's fields follow their declaration order.
        kept.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        for (var i = 0; i < kept.Count; i++)
        {
            kept[i].Property.Order = i;
            info.Properties.Add(kept[i].Property);
        }
    }

    private static int DepthOf(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
