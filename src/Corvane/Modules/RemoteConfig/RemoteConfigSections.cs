namespace Corvane.Modules.RemoteConfig;

/// <summary>The session's remote configuration behind <see cref="RemoteConfigController"/>: its sections, key to object text.</summary>
public sealed class RemoteConfigSections
{
    /// <summary>The stored sections (braces included); null before the configuration was read.</summary>
    public Dictionary<string, string>? Data { get; set; }
}
