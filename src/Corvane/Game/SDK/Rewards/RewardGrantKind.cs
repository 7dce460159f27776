namespace NuvaroSDK.Host;

/// <summary>What a grant of a reward item does to the game's state.</summary>
public enum RewardGrantKind
{
    Coins = 0,
    InfiniteLivesSeconds = 1,
    ExtraLives = 2,
    MaxLivesAdd = 3,
    LegacyStarterPack = 4,
    NoAds = 5,
    SkinUnlock = 6,
}
