using System.Collections;
using System.Globalization;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The loading screen: a filled bar with its percentage and a message line, replaced by the message and a Retry button
/// when the loading stops on an error. It lives across the move to the next scene and fades out over
/// <see cref="FADE_DURATION"/> seconds of real time when the loading has finished.
/// </summary>
public sealed class LoadingGraphics : Component
{
    public const float FADE_DURATION = 0.6f;

    /// <summary>The percentage text's format, with the state × 100 without decimals.</summary>
    public const string PERCENTAGE_FORMAT = "{0}%";

    private static readonly string[] percentages = CreatePercentages();

    public CanvasScaler? canvasScaler;

    public CanvasGroup? canvasGroup;

    public Image? backgroundImage;

    /// <summary>The bar's fill (a horizontally filled image).</summary>
    public Image? loadingImage;

    public Text? loadingMessageText;

    /// <summary>A line under the message: why the loading stopped, or that a retry is under way; empty otherwise.</summary>
    public Text? loadingDetailText;

    public Text? loadingPercentageText;

    /// <summary>The bar with its frame and percentage, hidden while an error shows.</summary>
    public GameObject? loadingbarObject;

    public Button? retryButton;

    public GameLoading? loadingController;

    /// <summary>The state last shown (0..1).</summary>
    public float State { get; private set; }

    /// <summary>Raised with every state the screen shows, in order (for tools and tests following the loading).</summary>
    public event Action<float, string>? StateShown;

    /// <summary>Sets the screen up for the loading routine that drives it.</summary>
    public void Init(GameLoading controller)
    {
        loadingController = controller;
        GameObject.DontDestroyOnLoad(GameObject);
        // Match the screen's narrow side so the bar and texts fit a wide window as well as a tall one.
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = Screen.Width / (float)Screen.Height > 0.5625f ? 1f : 0f;
        retryButton?.OnClick.AddListener(OnRetryClicked);
        retryButton?.GameObject.SetActive(false);
        loadingbarObject?.SetActive(true);
        SetDetail(string.Empty);
        SetLoadingState(0f, GameLoading.MESSAGE_LOADING);
    }

    public void SetLoadingState(float state, string message)
    {
        State = state;
        if (loadingImage != null) loadingImage.FillAmount = Math.Clamp(state, 0f, 1f);
        if (loadingPercentageText != null) loadingPercentageText.Content = FormatPercentage(state);
        if (loadingMessageText != null) loadingMessageText.Content = message;
        StateShown?.Invoke(state, message);
    }

    /// <summary>Hides the bar and offers Retry with the message, and under it the detail (the cause, when one is known).</summary>
    public void ShowErrorMessage(string message, string detail = "")
    {
        loadingbarObject?.SetActive(false);
        retryButton?.GameObject.SetActive(true);
        if (loadingMessageText != null) loadingMessageText.Content = message;
        SetDetail(detail);
    }

    /// <summary>Sets the line under the message ("" hides it).</summary>
    public void SetDetail(string detail)
    {
        if (loadingDetailText == null) return;
        loadingDetailText.Content = detail;
        loadingDetailText.GameObject.SetActive(detail.Length > 0);
    }

    /// <summary>Hides the bar and shows the message without Retry: the loading cannot go on.</summary>
    public void ShowFatalError(string message)
    {
        loadingbarObject?.SetActive(false);
        retryButton?.GameObject.SetActive(false);
        if (loadingMessageText != null) loadingMessageText.Content = message;
        SetDetail(string.Empty);
    }

    public void HideErrorMessage()
    {
        loadingbarObject?.SetActive(true);
        retryButton?.GameObject.SetActive(false);
        if (loadingMessageText != null) loadingMessageText.Content = GameLoading.MESSAGE_LOADING;
        SetDetail(string.Empty);
    }

    /// <summary>Fades the screen out on real time, then destroys it.</summary>
    public void OnLoadingFinished() => StartRoutine(FadeOut());

    /// <summary>The percentage text for a state: the state × 100 rounded to a whole number, then "%".</summary>
    public static string FormatPercentage(float state)
    {
        var percent = MathF.Round(state * 100f, MidpointRounding.AwayFromZero);
        return percent >= 0f && percent <= 100f ? percentages[(int)percent] : string.Format(CultureInfo.InvariantCulture, PERCENTAGE_FORMAT, percent);
    }

    private void OnRetryClicked() => loadingController?.RetryConnection();

    private IEnumerator FadeOut()
    {
        var start = Time.UnscaledTime;
        var from = canvasGroup?.Alpha ?? 1f;
        while (canvasGroup != null)
        {
            var t = Math.Clamp((Time.UnscaledTime - start) / FADE_DURATION, 0f, 1f);
            canvasGroup.Alpha = from * (1f - t);
            if (t >= 1f) break;
            yield return null;
        }
        GameObject.Destroy(GameObject);
    }

    private static string[] CreatePercentages()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, PERCENTAGE_FORMAT, i);
        return texts;
    }
}
