/*
 * Asks a yes-or-no question against a countdown and hands the result to a callback as a bool.
 * Build creates the hidden hierarchy once; Show arms it with a duration and a callback and starts
 * the clock. From then on Update counts down and redraws the ring and number, while the buttons,
 * Esc and the timeout lead to Complete, which hides the prompt and reports. IsPending gates the
 * presses and the countdown, so they do nothing before Show or after an answer.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The stand-in revive offer: "Continue?" with a countdown ring and Yes / No. Yes spends <see cref="REVIVE_PRICE"/> coins
/// and revives; without the coins it is refused (the store opens and the offer stays). No, a press on the background,
/// Esc, or the end of the timer declines. The answer goes to the callback exactly once.
/// </summary>
public sealed class StandInRevivePrompt : Component
{
    public const string TITLE = "No space left";
    public const string QUESTION = "Continue?";
    public const string YES_BUTTON_NAME = "[Revive Yes]";
    public const string NO_BUTTON_NAME = "[Revive No]";
    public const int REVIVE_PRICE = 300;
    public const string REVIVE_REASON = "Revive";

    private SimpleBoolCallback? closeCallback;
    private Image? ring;
    private Text? secondsText;
    private float duration;
    private float remaining;
    /// <summary>
    /// Whole seconds now in the label; -1 can't match a real count, so the first UpdateTimer after
    /// Show writes the text.
    /// </summary>
    private int shownSeconds = -1;

    public Button? yesButton;
    public Button? noButton;

    public bool IsOpened { get; private set; }

    /// <summary>
    /// Set and cleared together with IsOpened; this one guards the input handlers and Update, while
    /// IsOpened is what StandInScreens reads.
    /// </summary>
    public bool IsPending { get; private set; }

    public static StandInRevivePrompt Build(Transform canvas)
    {
        var root = StandInUI.Stretched("[Revive Popup]", canvas);
        var prompt = root.GameObject.AddComponent<StandInRevivePrompt>();
        var background = StandInUI.Fill(StandInUI.Stretched("Background", root), StandInUI.DIM_COLOR);
        background.GameObject.AddComponent<Button>().OnClick.AddListener(() => prompt.OnCloseButtonClicked());
        var panel = StandInUI.Centered("Panel", root, new Vector2(860f, 760f), new Vector2(0f, 80f));
        StandInUI.Panel(panel, StandInUI.PANEL_COLOR);
        StandInUI.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(780f, 100f), new Vector2(0f, -40f), TITLE, 62f, FontStyle.Bold, StandInUI.TEXT_COLOR);
        StandInUI.Label("Question", panel, new Vector2(0.5f, 1f), new Vector2(780f, 80f), new Vector2(0f, -140f), QUESTION, 48f, FontStyle.Normal, StandInUI.MUTED_TEXT_COLOR);
        var timer = StandInUI.Centered("Timer", panel, new Vector2(220f, 220f), new Vector2(0f, 20f));
        var track = timer.GameObject.AddComponent<Image>();
        track.Sprite = StandInArt.Ring;
        track.Color = StandInUI.PANEL_EDGE_COLOR;
        track.RaycastTarget = false;
        prompt.ring = StandInUI.Stretched("Fill", timer).GameObject.AddComponent<Image>();
        prompt.ring.Sprite = StandInArt.Ring;
        prompt.ring.Type = ImageType.Filled;
        prompt.ring.FillMethod = FillMethod.Radial360;
        prompt.ring.FillOrigin = 2;
        prompt.ring.Color = StandInUI.GOLD_COLOR;
        prompt.ring.RaycastTarget = false;
        prompt.secondsText = StandInUI.Label(StandInUI.Stretched("Seconds", timer), "6", 96f, FontStyle.Bold, StandInUI.TEXT_COLOR);
        prompt.yesButton = StandInUI.Button(YES_BUTTON_NAME, panel, new Vector2(340f, 130f), new Vector2(-190f, -270f), "YES  " + REVIVE_PRICE.ToString(CultureInfo.InvariantCulture), StandInUI.PRIMARY_BUTTON_COLOR, () => prompt.OnReviveButtonClicked());
        prompt.noButton = StandInUI.Button(NO_BUTTON_NAME, panel, new Vector2(340f, 130f), new Vector2(190f, -270f), "NO", StandInUI.SECONDARY_BUTTON_COLOR, () => prompt.OnCloseButtonClicked());
        root.GameObject.SetActive(false);
        return prompt;
    }

    public void Show(float duration, SimpleBoolCallback callback)
    {
        closeCallback = callback;
        // The floor keeps the division in UpdateTimer away from zero. A duration of 0 becomes 0.01
        // s, so the offer runs out almost at once instead of failing.
        this.duration = Math.Max(0.01f, duration);
        remaining = this.duration;
        shownSeconds = -1;
        IsPending = true;
        IsOpened = true;
        GameObject.SetActive(true);
        // Draws the full ring and the starting number now, rather than leaving the last offer's
        // values until the next Update.
        UpdateTimer();
    }

    /// <summary>Revives for the price; refused, with the store offered, when the coins don't cover it.</summary>
    public void OnReviveButtonClicked()
    {
        if (!IsPending) return;
        // The initialization check comes first, so the balance is not queried before the currency
        // module is ready.
        if (!CurrencyController.IsInitialized || !CurrencyController.HasAmount(CurrencyType.Coins, REVIVE_PRICE))
        {
            // IsPending stays true, so the countdown keeps running and Yes can be pressed again
            // until it ends.
            StoreAccess.Open();
            return;
        }
        // Revives only when the coins were really taken; a false result leaves the offer open and
        // unanswered.
        if (CurrencyController.Substract(CurrencyType.Coins, REVIVE_PRICE, REVIVE_REASON)) Complete(true);
    }

    public void OnCloseButtonClicked()
    {
        if (IsPending) Complete(false);
    }

    /// <summary>
    /// Closes without an answer: the callback is not invoked. Complete is the way to close and
    /// report.
    /// </summary>
    public void Hide()
    {
        IsPending = false;
        IsOpened = false;
        GameObject.SetActive(false);
    }

    public void Complete(bool revived)
    {
        // The callback is taken out and the prompt hidden before the call, so a callback that
        // calls Show again keeps its new state instead of having it wiped on return.
        var callback = closeCallback;
        closeCallback = null;
        Hide();
        callback?.Invoke(revived);
    }

    protected override void Update()
    {
        if (!IsPending) return;
        // Esc closes the top popup on the desktop: here that declines.
        if (Input.GetKeyDown(Key.Escape))
        {
            OnCloseButtonClicked();
            // Without this return the same frame would go on to the countdown and could reach
            // Complete a second time.
            return;
        }
        remaining -= Time.DeltaTime;
        UpdateTimer();
        if (remaining <= 0f) Complete(false);
    }

    private void UpdateTimer()
    {
        var value = Math.Max(0f, remaining);
        // The share of time left: 3 s of 6 fills half the ring.
        if (ring != null) ring.FillAmount = value / duration;
        // Rounding up shows 6 at 5.2 s left and 0 only once the time is used up.
        var seconds = (int)MathF.Ceiling(value);
        if (seconds == shownSeconds || secondsText == null) return;
        shownSeconds = seconds;
        secondsText.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
