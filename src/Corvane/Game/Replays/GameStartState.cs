using Corvane.Game.Controllers;
using Corvane.Game.Lives;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Ludix.Diagnostics;

namespace Corvane.Game.Replays;

/// <summary>
/// What a game started from besides its board: the coins (a revive is paid from them, and without them the store
/// opens), the lives (an adventure level needs one to start), the board skin (its colours are the ones the dock deals
/// from) and the progress (the level reached, the high score the result page compares with). A replay puts exactly
/// this into its temporary save before the game starts.
/// </summary>
public sealed class GameStartState
{
    /// <summary>Seconds an infinite-lives period runs in a replay beyond the recorded game's length.</summary>
    public const float INFINITE_LIVES_MARGIN = 3600f;

    public int coins;

    public int lives;

    public bool infiniteLives;

    /// <summary>The id of the board skin the game was drawn in.</summary>
    public string skin = string.Empty;

    public int maxReachedLevel;

    public int highScore;

    /// <summary>The coins, lives and progress as they are now (the skin is the board's, noted once it is built).</summary>
    public static GameStartState Capture() => new()
    {
        coins = CurrencyController.IsInitialized ? CurrencyController.Get(CurrencyType.Coins) : 0,
        lives = LivesSystem.Lives,
        infiniteLives = LivesSystem.InfiniteMode,
        maxReachedLevel = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)?.MaxReachedLevelIndex ?? 0 : 0,
        highScore = Score.HighScore,
    };

    /// <summary>
    /// Makes the save hold this state (a replay's temporary save, before the recorded game starts). The infinite-lives
    /// period, when there was one, lasts the game's <paramref name="gameSeconds"/> and a margin.
    /// </summary>
    public void Apply(float gameSeconds)
    {
        if (!SaveController.IsSaveLoaded) return;
        if (CurrencyController.IsInitialized) CurrencyController.Set(CurrencyType.Coins, coins);
        if (LivesSystem.IsInitialized)
        {
            LivesSystem.DisableInfiniteMode();
            LivesSystem.Lives = lives;
            if (infiniteLives) LivesSystem.EnableInfiniteMode(gameSeconds + INFINITE_LIVES_MARGIN);
        }
        if (SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME) is { } levels) levels.MaxReachedLevelIndex = maxReachedLevel;
        if (SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME) is { } score)
        {
            score.HighScore = highScore;
            score.IsHighScoreReached = false;
        }
        if (skin.Length > 0) SelectSkin();
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Owns and selects the recorded skin: through the scene's skin controller, else in the save the next scene's controller reads.</summary>
    private void SelectSkin()
    {
        if (SkinController.Instance is { } skins)
        {
            if (SkinController.TryGetSkinData(skin, out var data)) skins.UnlockSkin(data!, select: true);
            else Log.Warning($"[Replay]: the board skin '{skin}' is not in this game's content; the game is replayed in the selected one.");
            return;
        }
        if (SaveController.GetSaveObject<SkinSave>(skin) is { } owned) owned.IsUnlocked = true;
        if (SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME) is { } selection) selection.selectedSkins = new[] { SaveKeyHash.Compute(skin) };
    }
}
