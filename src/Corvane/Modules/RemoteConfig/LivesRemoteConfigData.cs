namespace Corvane.Modules.RemoteConfig;

/// <summary>The "lives" section: the lives maximum, the seconds one life takes to come back, and the refill price.</summary>
public sealed class LivesRemoteConfigData : RemoteConfigData
{
    public const string KEY = "lives";
    public const int DEFAULT_MAX_COUNT = 5;
    public const int DEFAULT_RESET_TIME = 1200;
    public const string DEFAULT_CURRENCY = "Coins";
    public const int DEFAULT_PRICE = 900;

    public int maxCount = DEFAULT_MAX_COUNT;

    /// <summary>Seconds one life takes to come back.</summary>
    public int resetTime = DEFAULT_RESET_TIME;

    /// <summary>The name of the currency the refill is paid in.</summary>
    public string currency = DEFAULT_CURRENCY;

    public int price = DEFAULT_PRICE;

    public override string Key => KEY;

    public override void RefuseInvalidValues(Action<string> refused)
    {
        if (maxCount < 0)
        {
            refused($"maxCount must not be negative, got {maxCount}");
            maxCount = DEFAULT_MAX_COUNT;
        }
        if (resetTime <= 0)
        {
            refused($"resetTime must be above 0 seconds, got {resetTime}");
            resetTime = DEFAULT_RESET_TIME;
        }
        if (string.IsNullOrEmpty(currency))
        {
            refused("currency must name a currency");
            currency = DEFAULT_CURRENCY;
        }
        if (price < 0)
        {
            refused($"price must not be negative, got {price}");
            price = DEFAULT_PRICE;
        }
    }
}
