using Corvane.Callbacks;

namespace Corvane.Modules.Monetization;

/// <summary>The session's listeners to forced ads being switched off, behind <see cref="AdsManager.ForcedAdDisabled"/>.</summary>
public sealed class ForcedAdSwitch
{
    public event SimpleCallback? Disabled;

    public void Disable() => Disabled?.Invoke();
}
