using Corvane.Game.Art;
using Corvane.Game.Lives;
using Corvane.Modules.Currency;

namespace Corvane.Game.Content;

/// <summary>The game's currency database and lives data, with their generated icons.</summary>
public static class ProgressContent
{
    /// <summary>Coins: a new player starts with the remote configuration's count, else with this.</summary>
    public const int DEFAULT_COINS = 0;

    public static CurrencyDatabase CreateCurrencies() => new()
    {
        currencies = new[]
        {
            new Currency
            {
                currencyType = CurrencyType.Coins,
                defaultAmount = DEFAULT_COINS,
                icon = ProgressIconFactory.CreateCoin(),
                data = new CurrencyData { displayAlways = true },
            },
        },
    };

    public static LivesData CreateLivesData() => new() { rewardPreviewSprite = ProgressIconFactory.CreateHeart() };
}
