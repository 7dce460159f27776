using Corvane.Game.Controllers;
using Corvane.Game.Lives;
using Corvane.Modules.Save;
using Corvane.Modules.UI.Overlays;

namespace Corvane.Game.Settings;

/// <summary>
/// Leaves the running level for the menu. With a life held for the level the quit popup asks first; on yes the overlay
/// fades in, the held life is spent, the save is forced and the menu scene loads.
/// </summary>
public sealed class SettingsMenuButton : SettingsButtonBase
{
    public override void Init()
    {
        if (!GameController.HasScene(GameConsts.SCENE_MENU)) GameObject.SetActive(false);
    }

    public override void OnClick()
    {
        PlayButtonSound();
        UILevelQuitPopUp.Show(OnQuitAnswered);
    }

    /// <summary>The quit popup's answer: on yes, leave for the menu spending the held life.</summary>
    public static void OnQuitAnswered(bool confirmed)
    {
        if (!confirmed) return;
        Overlay.Show(GameController.OVERLAY_FADE_DURATION, static () =>
        {
            LivesSystem.UnlockLife(decrease: true);
            SaveController.Save(forceSave: true, useThreads: false);
            GameController.LoadMenu();
        });
    }
}
