namespace Corvane.Game.Settings;

/// <summary>A row that opens its web address in the system browser (only http and https addresses open).</summary>
public sealed class SettingsLinkButton : SettingsButtonBase
{
    public string url = string.Empty;

    public override void Init() { }

    public override void OnClick()
    {
        PlayButtonSound();
        UrlOpener.Open(url);
    }
}
