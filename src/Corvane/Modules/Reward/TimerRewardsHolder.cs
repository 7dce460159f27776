using System.Globalization;
using Corvane.Callbacks;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>
/// Gives its set for free once every <see cref="timerDurationInMinutes"/>: the button says "FREE" when the time has
/// passed, otherwise it shows the time left. The last claim is saved as a UTC time, so a clock change between summer
/// and winter time neither opens nor delays the reward.
/// </summary>
public sealed class TimerRewardsHolder : RewardsHolder
{
    public const string SAVE_PREFIX = "TimerProduct_";
    public const string DEFAULT_BUTTON_TEXT = "FREE";

    public string saveID = string.Empty;

    public Button? button;

    public Text? timerText;

    public float timerDurationInMinutes = 240f;

    /// <summary>Runs when the gift is claimed, right after its set was applied (when the player took it from the confirmation).</summary>
    public SimpleCallback? claimed;

    private SimpleLongSave? save;
    private string shownText = string.Empty;
    private bool confirming;

    /// <summary>The last claim (UTC); the earliest time when never claimed.</summary>
    public DateTime LastClaim => ReadClaim(save?.Value ?? 0);

    /// <summary>The reward can be claimed now.</summary>
    public bool IsAvailable => Remaining() <= TimeSpan.Zero;

    /// <summary>Reads the saved claim and wires the button.</summary>
    public void Setup()
    {
        if (save != null) return;
        save = SaveController.GetSaveObject<SimpleLongSave>(SAVE_PREFIX + saveID);
        button?.OnClick.AddListener(OnButtonClicked);
        Refresh();
    }

    /// <summary>The button's text for a time left: "FREE", else "mm:ss" with "H:" in front from an hour on.</summary>
    public static string FormatRemaining(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero) return DEFAULT_BUTTON_TEXT;
        // Whole seconds rounded up, so the text never shows 00:00 while the reward is still closed.
        var seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        var hours = seconds / 3600;
        var text = ((seconds / 60) % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        return hours > 0 ? hours.ToString(CultureInfo.InvariantCulture) + ":" + text : text;
    }

    public void OnButtonClicked()
    {
        if (save == null || rewardSet == null || !IsAvailable || confirming) return;
        RewardFeedback.Press();
        // The player sees what the gift holds first; the tap that takes it is the claim, so nothing is credited (or
        // counted as claimed) behind a confirmation the player has not answered yet.
        if (showPopup && UIRewardsConfirmation.Display(rewardSet.GetPreviews(), Claim))
        {
            confirming = true;
            Refresh();
            return;
        }
        Claim();
    }

    protected override bool ConfirmsBeforeApplying => true;

    private void Claim()
    {
        confirming = false;
        if (save == null || rewardSet == null || !IsAvailable) return;
        save.Value = DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc).ToBinary();
        SaveController.MarkAsSaveIsRequired();
        rewardSet.ApplyReward();
        claimed?.Invoke();
        Refresh();
    }

    /// <summary>The last claim of the gift saved under <paramref name="saveId"/> in Unix milliseconds; 0 when never claimed.</summary>
    public static long LastClaimUnixMs(string saveId)
    {
        var binary = SaveController.GetSaveObject<SimpleLongSave>(SAVE_PREFIX + saveId)?.Value ?? 0;
        return binary == 0 ? 0 : Math.Max(0, WallClock.ToUnixMs(ReadClaim(binary)));
    }

    /// <summary>Saves a claim of the gift under <paramref name="saveId"/> made at <paramref name="unixMs"/> (the caller marks the save).</summary>
    public static void SetLastClaimUnixMs(string saveId, long unixMs)
    {
        var save = SaveController.GetSaveObject<SimpleLongSave>(SAVE_PREFIX + saveId);
        if (save != null) save.Value = unixMs <= 0 ? 0 : WallClock.FromUnixMs(unixMs).ToBinary();
    }

    protected override void Start()
    {
        Setup();
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    private TimeSpan Remaining()
    {
        var elapsed = WallClock.UtcNow - LastClaim;
        var duration = TimeSpan.FromMinutes(Math.Max(0f, timerDurationInMinutes));
        // A claim that lies in the future (the clock was set back) waits one duration at most.
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        return duration - elapsed;
    }

    private void Refresh()
    {
        var remaining = Remaining();
        if (button != null) button.Interactable = remaining <= TimeSpan.Zero && !confirming;
        var text = FormatRemaining(remaining);
        if (text == shownText) return;
        shownText = text;
        if (timerText != null) timerText.Content = text;
    }

    private static DateTime ReadClaim(long binary)
    {
        if (binary == 0) return DateTime.MinValue;
        var date = DateTime.FromBinary(binary);
        return date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : DateTime.SpecifyKind(date, DateTimeKind.Utc);
    }
}
