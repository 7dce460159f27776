namespace Corvane.Game.IAPStore;

/// <summary>Which art a store slot draws beside its title: a coin pile, the no-ads sign, or a gift box for anything else.</summary>
public enum StoreSlotLook
{
    Coins = 0,
    NoAds = 1,
    Bundle = 2,
}
