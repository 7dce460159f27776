using Corvane.Callbacks;
using Corvane.Modules.Session;

namespace Corvane.Modules.Monetization;

/// <summary>
/// The ads placeholder: this game shows no ads. Forced ads are off, a rewarded video answers "not rewarded" at once,
/// and switching forced ads off only raises <see cref="ForcedAdDisabled"/>.
/// </summary>
public static class AdsManager
{
    public static bool IsForcedAdEnabled => false;

    private static ForcedAdSwitch Switch => GameSession.Current.Get<ForcedAdSwitch>();

    /// <summary>The switch if this session has made one: a listener leaving begins no session and makes no switch.</summary>
    private static ForcedAdSwitch? MadeSwitch => GameSession.FindCurrent<ForcedAdSwitch>();

    /// <summary>Raised when a reward or purchase switches forced ads off.</summary>
    public static event SimpleCallback? ForcedAdDisabled
    {
        add => Switch.Disabled += value;
        remove
        {
            var made = MadeSwitch;
            if (made != null) made.Disabled -= value;
        }
    }

    /// <summary>Switches forced ads off (for good, or for a number of seconds); nothing is stored, as no ads run.</summary>
    public static void DisableForcedAd(bool forever, float seconds = 0f) => Switch.Disable();

    /// <summary>Asks for a rewarded video: there is none, so the answer is "not rewarded", at once.</summary>
    public static void ShowRewardBasedVideo(SimpleBoolCallback onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        onCompleted(false);
    }

    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<ForcedAdSwitch>();
    }
}
