using Corvane.Modules.Monetization;

namespace Corvane.Game.Settings;

/// <summary>The privacy-policy row: shown only while monetization is active and its address is set.</summary>
public sealed class SettingsPrivacyButton : SettingsButtonBase
{
    private string link = string.Empty;

    public override void Init()
    {
        link = MonetizationSettings.PRIVACY_LINK;
        GameObject.SetActive(MonetizationSettings.IsModuleActive && link.Length > 0);
    }

    public override void OnClick()
    {
        PlayButtonSound();
        if (link.Length > 0) UrlOpener.Open(link);
    }
}
