namespace NuvaroSDK.Host;

/// <summary>The codes an online start-up ends with when it fails (the diagnostics' error code); the SDK may supply its own.</summary>
public static class StartupFailureCodes
{
    public const string CONFIG_LOAD_FAILED = "CONFIG_LOAD_FAILED";
    public const string CONFIG_INVALID = "CONFIG_INVALID";
    public const string REWARD_CATALOG_INVALID = "REWARD_CATALOG_INVALID";
    public const string UI_CREATE_FAILED = "UI_CREATE_FAILED";
    public const string STARTUP_TIMEOUT = "STARTUP_TIMEOUT";
    public const string BOOTSTRAP_BLOCKED = "BOOTSTRAP_BLOCKED";
}
