using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>The store slots' art for offers that are not coins (the gift box of a bundle, the no-ads sign), drawn on first use in a run.</summary>
public sealed class StoreIconSprites
{
    private Sprite? bundle;
    private Sprite? noAds;

    public Sprite Bundle => bundle ??= MenuIconFactory.CreateGift();

    public Sprite NoAds => noAds ??= MenuIconFactory.CreateNoAds();
}
