using System.Globalization;
using System.Text;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// The words a store slot shows: its title, the line of what it gives, and which art goes beside them. A coin pack is
/// titled by its coins ("800 Coins"); anything else by the catalog's own title ("Starter Pack"). Rewards read as a
/// player would say them: counts before their names, a one-off item by its name alone, a time as a time.
/// </summary>
public static class StoreSlotText
{
    /// <summary>The title: the coins of a pack that gives only coins, else the product's own title.</summary>
    public static string TitleOf(StoreProductViewModel product, RewardCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(product);
        var rewards = product.DisplayRewards;
        if (rewards.Count == 1 && KindOf(rewards[0], catalog) == RewardGrantKind.Coins) return Words(rewards[0], catalog);
        if (product.Title.Length > 0) return product.Title;
        return RewardsOf(rewards, catalog);
    }

    /// <summary>The line below the title: every display reward in words, joined by ", "; empty when it would only repeat the title.</summary>
    public static string RewardsLineOf(StoreProductViewModel product, RewardCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(product);
        var line = RewardsOf(product.DisplayRewards, catalog);
        return string.Equals(line, TitleOf(product, catalog), StringComparison.OrdinalIgnoreCase) ? string.Empty : line;
    }

    /// <summary>"500 Coins, 3 Extra Lives, Infinite Lives 1 h, No Ads".</summary>
    public static string RewardsOf(IReadOnlyList<StoreReward> rewards, RewardCatalog? catalog)
    {
        var text = new StringBuilder();
        for (var i = 0; i < rewards.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(Words(rewards[i], catalog));
        }
        return text.ToString();
    }

    /// <summary>The art for a product: coins when it gives only coins, the no-ads sign when it gives only that, else a gift box.</summary>
    public static StoreSlotLook LookOf(StoreProductViewModel product, RewardCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(product);
        var rewards = product.DisplayRewards;
        if (rewards.Count == 0) return StoreSlotLook.Coins;
        var coins = true;
        for (var i = 0; i < rewards.Count; i++) coins &= KindOf(rewards[i], catalog) == RewardGrantKind.Coins;
        if (coins) return StoreSlotLook.Coins;
        return rewards.Count == 1 && KindOf(rewards[0], catalog) == RewardGrantKind.NoAds ? StoreSlotLook.NoAds : StoreSlotLook.Bundle;
    }

    /// <summary>One reward in words; an item the catalog does not know keeps its id and amount.</summary>
    public static string Words(StoreReward reward, RewardCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (catalog == null || !catalog.TryResolve(reward.ItemId, out var item))
            return reward.ItemId + " x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
        if (item.GrantKind == RewardGrantKind.InfiniteLivesSeconds) return item.Name + " " + Duration(reward.Amount);
        if (item.AmountMode == RewardAmountMode.ExactOne) return item.Name;
        return reward.Amount.ToString("N0", CultureInfo.InvariantCulture) + " " + (reward.Amount == 1 ? item.Name : Plural(item.Name));
    }

    /// <summary>A time in seconds as the largest whole units: "45 s", "30 min", "1 h", "1 h 30 min", "2 d", "1 d 6 h".</summary>
    public static string Duration(int seconds)
    {
        if (seconds < 60) return Math.Max(seconds, 0).ToString(CultureInfo.InvariantCulture) + " s";
        var minutes = seconds / 60;
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + " min";
        var hours = minutes / 60;
        if (hours < 24) return Join(hours, "h", minutes % 60, "min");
        return Join(hours / 24, "d", hours % 24, "h");
    }

    private static string Join(int whole, string unit, int rest, string restUnit) =>
        whole.ToString(CultureInfo.InvariantCulture) + " " + unit + (rest > 0 ? " " + rest.ToString(CultureInfo.InvariantCulture) + " " + restUnit : string.Empty);

    /// <summary>The English plural of a catalog name's last word ("Extra Life" → "Extra Lives"); names already plural stay.</summary>
    private static string Plural(string name)
    {
        if (name.EndsWith('s')) return name;
        if (name.EndsWith("fe", StringComparison.Ordinal)) return name[..^2] + "ves";
        if (name.EndsWith('f')) return name[..^1] + "ves";
        if (name.EndsWith('y') && name.Length > 1 && !"aeiou".Contains(name[^2], StringComparison.Ordinal)) return name[..^1] + "ies";
        return name + "s";
    }

    private static RewardGrantKind? KindOf(StoreReward reward, RewardCatalog? catalog) =>
        catalog != null && catalog.TryResolve(reward.ItemId, out var item) ? item.GrantKind : null;
}
