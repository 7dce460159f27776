using System.Text.Json;

namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// The "iaps" section of the template's purchase manager: store ids that replace a product's configured one, by product
/// key, in the form <c>{"storeIds":[{"NoAds":"corvane.noads"}]}</c>. Products are sold through the host services, so
/// nothing in this game reads it.
/// </summary>
public sealed class IAPRemoteConfigData : RemoteConfigData, IRemoteConfigJsonForm
{
    public const string KEY = "iaps";
    public const string LIST_PROPERTY = "storeIds";

    public List<(string ProductKey, string StoreId)> overrides = new();

    public override string Key => KEY;

    public void ReadJson(string json)
    {
        overrides = new List<(string, string)>();
        foreach (var (name, value) in PairListForm.Read(json, LIST_PROPERTY))
        {
            if (value.ValueKind != JsonValueKind.String) throw new FormatException($"the store id of \"{name}\" is not a text: {value.GetRawText()}");
            overrides.Add((name, value.GetString()!));
        }
    }

    public string WriteJson()
    {
        var pairs = new List<(string, string)>(overrides.Count);
        foreach (var (key, id) in overrides) pairs.Add((key, JsonSerializer.Serialize(id)));
        return PairListForm.Write(LIST_PROPERTY, pairs);
    }
}
