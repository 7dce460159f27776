/*
 * Keeps grant code apart from the game's controllers. HostTransactionScope relies on each captured
 * value having a setter that puts it back, so new state that a grant can change needs such a pair
 * here and a place in the scope.
 */
namespace NuvaroSDK.Host;

/// <summary>The operations through which a grant reads and changes the game's state.</summary>
public interface IRewardSink
{
    int GetCoins();

    void SetCoins(int amount);

    void AddCoins(int amount);

    long GetWalletTimestamp();

    void SetWalletTimestamp(long value);

    LivesState GetLives();

    void SetLives(LivesState state);

    void AddLives(int amount);

    void AddMaxLives(int amount);

    void EnableInfiniteLives(int seconds);

    bool GetNoAds();

    void SetNoAds(bool value);

    bool HasSkin(string skinId);

    bool IsSkinUnlocked(string skinId);

    void SetSkinUnlocked(string skinId, bool value);

    Dictionary<string, bool> CaptureSkinStates();

    void RestoreSkinStates(IReadOnlyDictionary<string, bool> states);
}
