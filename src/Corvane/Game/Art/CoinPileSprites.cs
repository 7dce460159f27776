using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>The store slots' coin piles that this run has drawn, one per tier, each on first use.</summary>
public sealed class CoinPileSprites
{
    private readonly Sprite?[] tiers = new Sprite?[CoinPileArt.TIER_COUNT];

    /// <summary>The art of a tier already clamped to 0..<see cref="CoinPileArt.TIER_COUNT"/> − 1.</summary>
    public Sprite Tier(int tier) => tiers[tier] ??= CoinPileArt.Create(tier);
}
