using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvane.Modules.Session;
using Ludix.Diagnostics;
using Ludix.Serialization;

namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// The remote configuration: the text cut into its top-level object sections by key, each turned into its typed
/// record on request. Values a consumer could not use are refused with a log line and the record's defaults kept.
/// </summary>
public static partial class RemoteConfigController
{
    public const string WARNING_EMPTY = "[Remote Config] Remote config is empty or null.";
    public const string MESSAGE_INITIALIZED = "[Remote Config] Remote config initialized successfully.";

    private static RemoteConfigSections Sections => GameSession.Current.Get<RemoteConfigSections>();

    /// <summary>The stored sections, key to object text (braces included); null before <see cref="Init"/>.</summary>
    public static IReadOnlyDictionary<string, string>? ConfigData => Sections.Data;

    /// <summary>Reported instead of success when the text is not one JSON object; the sections the split still found apply.</summary>
    public const string WARNING_DAMAGED = "[Remote Config] Remote config is not a valid JSON object ({0}); {1} section(s) read, every other value keeps its default.";

    /// <summary>Reported instead of success when nothing was read (the services answer an empty object when they have no configuration).</summary>
    public const string WARNING_NO_SECTIONS = "[Remote Config] Remote config has no sections; every value keeps its default.";

    /// <summary>
    /// Stores the sections of the text; an empty or absent text keeps what was stored. Success is logged only when the
    /// text is a JSON object with at least one section: a damaged or empty configuration says what was read instead.
    /// </summary>
    public static void Init(string? config)
    {
        if (string.IsNullOrEmpty(config))
        {
            Log.Warning(WARNING_EMPTY);
            return;
        }
        var configData = ParseJsonLikeString(config);
        Sections.Data = configData;
        if (ObjectProblem(config) is { } problem) Log.Warning(string.Format(CultureInfo.InvariantCulture, WARNING_DAMAGED, problem, configData.Count));
        else if (configData.Count == 0) Log.Warning(WARNING_NO_SECTIONS);
        else Log.Info(MESSAGE_INITIALIZED);
    }

    /// <summary>Why the text is not one JSON object, or null when it is.</summary>
    private static string? ObjectProblem(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "its root is " + document.RootElement.ValueKind.ToString().ToLowerInvariant();
        }
        catch (JsonException e)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// The sections of the text, left to right: every quoted key followed by a colon and an object whose braces balance
    /// (counted everywhere, also inside strings); a later section of the same key replaces the earlier one.
    /// </summary>
    public static Dictionary<string, string> ParseJsonLikeString(string text)
    {
        var sections = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match match in SectionPattern().Matches(text))
        {
            sections[match.Groups["key"].Value] = "{" + match.Groups["value"].Value + "}";
        }
        return sections;
    }

    /// <summary>The section of the key as a T, or null when it is absent or does not read as a T.</summary>
    public static T? TryGetConfig<T>(string key) where T : RemoteConfigData, new()
    {
        var configData = Sections.Data;
        if (configData == null || !configData.TryGetValue(key, out var text)) return null;
        T record;
        try
        {
            if (new T() is IRemoteConfigJsonForm custom)
            {
                custom.ReadJson(text);
                record = (T)custom;
            }
            else
            {
                record = FieldJson.FromJson<T>(text);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data.");
            return null;
        }
        record.RefuseInvalidValues(reason => Log.Error("[Remote Config] Refused a value of '" + key + "': " + reason + "; the default is kept."));
        return record;
    }

    /// <summary>Forgets every section.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<RemoteConfigSections>();
    }

    [GeneratedRegex("\"(?<key>[^\"]+)\"\\s*:\\s*(\\{(?<value>(?>[^{}]+|\\{(?<open>)|\\}(?<-open>))*(?(open)(?!)))\\})")]
    private static partial Regex SectionPattern();
}
