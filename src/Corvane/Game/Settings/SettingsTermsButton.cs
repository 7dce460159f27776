using Corvane.Modules.Monetization;

namespace Corvane.Game.Settings;

/// <summary>The terms-of-use row: shown only while monetization is active and its address is set.</summary>
public sealed class SettingsTermsButton : SettingsButtonBase
{
    private string link = string.Empty;

    public override void Init()
    {
        link = MonetizationSettings.TERMS_OF_USE_LINK;
        GameObject.SetActive(MonetizationSettings.IsModuleActive && link.Length > 0);
    }

    public override void OnClick()
    {
        PlayButtonSound();
        if (link.Length > 0) UrlOpener.Open(link);
    }
}
