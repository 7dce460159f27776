using Corvane.Game.Replays;

namespace Corvane.Game.Settings;

/// <summary>The recent-games row: opens the list of kept games, which plays one back in a new window. A replay's own settings leave it out.</summary>
public sealed class SettingsRecentGamesButton : SettingsButtonBase
{
    public override void Init() => GameObject.SetActive(ReplayPlayer.Instance == null);

    public override void OnClick()
    {
        PlayButtonSound();
        UIRecentGames.Open();
    }
}
