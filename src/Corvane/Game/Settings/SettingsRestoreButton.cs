using Corvane.Modules.Monetization;
using Ludix.Diagnostics;

namespace Corvane.Game.Settings;

/// <summary>
/// The restore-purchases row, shown only while monetization is active. Purchases are delivered by the online layer,
/// which redelivers unfinished ones itself, so there is nothing for this row to restore in this build.
/// </summary>
public sealed class SettingsRestoreButton : SettingsButtonBase
{
    public override void Init() => GameObject.SetActive(MonetizationSettings.IsModuleActive);

    public override void OnClick()
    {
        PlayButtonSound();
        Log.Info("[Settings]: Purchases are restored by the online services; nothing to restore here.");
    }
}
