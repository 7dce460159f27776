/*
 * Forwards the reward operations to the game's static currency, lives and skin controllers, and
 * keeps the no-ads flag in the account records. The class holds no state, so all its instances act
 * on the same game. HostTransactionScope reads the getters and CaptureSkinStates before a grant
 * and passes the results back through the setters when the grant is undone.
 */
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Skins;

namespace NuvaroSDK.Host;

/// <summary>Grants on the game's own systems: coins, lives, skins, and the no-ads flag of the account records.</summary>
public sealed class HostRewardSink : IRewardSink
{
    public int GetCoins() => CurrencyController.Get(CurrencyType.Coins);

    public void SetCoins(int amount) => CurrencyController.Set(CurrencyType.Coins, amount);

    public void AddCoins(int amount) => CurrencyController.Add(CurrencyType.Coins, amount, string.Empty);

    public long GetWalletTimestamp() => CurrencyController.GetWalletTimestamp();

    public void SetWalletTimestamp(long value) => CurrencyController.SetWalletTimestamp(value);

    public LivesState GetLives()
    {
        var state = LivesSystem.CaptureState();
        return new LivesState(state.Count, state.Max, state.NewLifeAtMs, state.InfiniteUntilMs, state.SavedAtMs);
    }

    /// <summary>
    /// The three times are all of type long, so a swapped pair would still compile; their order
    /// must match the one GetLives fills.
    /// </summary>
    public void SetLives(LivesState state) =>
        LivesSystem.RestoreState(new LivesSystem.State(state.Count, state.Max, state.NewLifeAt, state.InfiniteUntil, state.SavedAt));

    public void AddLives(int amount) => LivesSystem.AddLife(amount, overrideMax: false);

    /// <summary>
    /// Relative to the present maximum: with a maximum of 5, an amount of 2 sets 7, and current
    /// lives are not refilled.
    /// </summary>
    public void AddMaxLives(int amount) => LivesSystem.OverrideMaxLivesCount(LivesSystem.MaxLivesCount + amount, refillCurrentLives: false);

    public void EnableInfiniteLives(int seconds) => LivesSystem.EnableInfiniteMode(seconds);

    /// <summary>
    /// Without loaded account records this answers false, whereas SetNoAds throws, so a flag is not
    /// lost unnoticed.
    /// </summary>
    public bool GetNoAds() => HostAccountData.Get()?.NoAdsOwned ?? false;

    public void SetNoAds(bool value)
    {
        var account = HostAccountData.Get() ?? throw new InvalidOperationException("account records are not loaded");
        account.NoAdsOwned = value;
    }

    public bool HasSkin(string skinId) => SkinController.TryGetSkinData(skinId, out _);

    public bool IsSkinUnlocked(string skinId) => SkinController.IsSkinUnlockedStatic(skinId);

    public void SetSkinUnlocked(string skinId, bool value) => SkinController.SetSkinUnlockedStatic(skinId, value);

    public Dictionary<string, bool> CaptureSkinStates() => SkinController.CaptureAllSkinStates();

    public void RestoreSkinStates(IReadOnlyDictionary<string, bool> states) => SkinController.RestoreAllSkinStates(states);
}
