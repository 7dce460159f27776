using Corvane.Modules.Currency;

namespace Corvane.Modules.Reward;

/// <summary>Adds amounts of currencies. Coins are credited here, when the reward is granted; any coin flight only animates.</summary>
[RegisterReward(typeof(CurrencyRewardView))]
public sealed class CurrencyReward : Reward
{
    public const int DEFAULT_SORING_ORDER = 10;

    public CurrencyAmount[] currencies = Array.Empty<CurrencyAmount>();

    /// <summary>The analytics source of the grant (no analytics module listens in this build).</summary>
    public string analyticsSource = string.Empty;

    public override void ApplyReward()
    {
        foreach (var amount in currencies) CurrencyController.Add(amount.currencyType, amount.amount, string.Empty);
    }

    public override List<IRewardPreview>? GetRewardPreviews()
    {
        var previews = new List<IRewardPreview>(currencies.Length);
        foreach (var amount in currencies)
        {
            var currency = CurrencyController.IsInitialized ? CurrencyController.GetCurrency(amount.currencyType) : null;
            var sprite = currency?.previewSettings != null ? currency.previewSettings.GetSprite(amount.amount, currency.icon) : currency?.icon;
            previews.Add(new RewardPreview(sprite, CurrencyHelper.Format(amount.amount), DEFAULT_SORING_ORDER));
        }
        return previews;
    }
}
