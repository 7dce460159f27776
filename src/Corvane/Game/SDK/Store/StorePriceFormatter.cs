namespace NuvaroSDK.Host;

/// <summary>The displayed price of a slot: "$" and the price text unchanged.</summary>
public static class StorePriceFormatter
{
    public static string Format(string? displayPriceUsd) => HostJson.FormatUsd(displayPriceUsd);
}
