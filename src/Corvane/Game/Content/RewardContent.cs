using Corvane.Modules.Currency;
using Corvane.Modules.Reward;

namespace Corvane.Game.Content;

/// <summary>The authored reward sets and the offers (holders) that give them, by id.</summary>
public sealed class RewardContent
{
    public Dictionary<string, RewardsSet> Sets { get; } = new(StringComparer.Ordinal);

    public List<Offer> Offers { get; } = new();

    /// <summary>The first offer of that kind, or null.</summary>
    public Offer? FindOffer(OfferKind kind)
    {
        foreach (var offer in Offers)
        {
            if (offer.Kind == kind) return offer;
        }
        return null;
    }

    /// <summary>Every offer of that kind, in file order.</summary>
    public IEnumerable<Offer> OffersOf(OfferKind kind)
    {
        foreach (var offer in Offers)
        {
            if (offer.Kind == kind) yield return offer;
        }
    }

    /// <summary>How an offer gives its set.</summary>
    public enum OfferKind
    {
        /// <summary>Free once every timer period.</summary>
        Timer = 0,

        /// <summary>For a price in a currency (0 gives it away).</summary>
        Currency = 1,
    }

    /// <summary>One authored offer: its id (the save key), its set, its label and its price or timer.</summary>
    public sealed record Offer(OfferKind Kind, string Id, RewardsSet Set, string Label, CurrencyAmount Price, float TimerDurationInMinutes, bool DisableAfterPurchase);
}
