using System.Globalization;

namespace Corvane.Benchmarks.Load;

/// <summary>A gift code of a load run: the coins it grants and its limits (no total limit when null).</summary>
internal sealed record LoadCode(string Code, long Coins, long PerAccountLimit, long? TotalLimit)
{
    public string RewardJson => "[{\"itemId\":\"100\",\"amount\":" + Coins.ToString(CultureInfo.InvariantCulture) + "}]";
}
