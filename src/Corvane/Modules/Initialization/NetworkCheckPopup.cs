using System.Collections;
using Corvane.Modules.Timing;
using Ludix.Core;
using Ludix.Routines;
using Ludix.UI;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The connectivity popup: kept across scenes and hidden until a check fails. Every <see cref="CHECK_INTERVAL"/>
/// seconds of real time it probes the connection; a failure pauses the game (through the shared pause count, so it
/// never unfreezes a game another popup holds) and shows the popup, whose Retry checks again and hides it on success.
/// </summary>
public sealed class NetworkCheckPopup : Component
{
    public const string OBJECT_NAME = "[Network Check Popup]";

    /// <summary>Real seconds between background checks.</summary>
    public const float CHECK_INTERVAL = 5f;

    /// <summary>The part shown and hidden (the dimmed background with its panel).</summary>
    public GameObject? popupObject;

    public Button? retryButton;

    /// <summary>The Retry button's label, replaced by the busy indicator while a check runs.</summary>
    public GameObject? retryLabel;

    public GameObject? busyIndicator;

    private NetworkConnection? connection;
    private bool isChecking;

    public bool IsShown => popupObject?.ActiveSelf ?? false;

    public bool IsChecking => isChecking;

    /// <summary>Starts watching the address; an empty address leaves the popup hidden for good.</summary>
    public void Init(string serverUrl)
    {
        GameObject.DontDestroyOnLoad(GameObject);
        retryButton?.OnClick.AddListener(OnRetryClicked);
        SetShown(false);
        ShowBusy(false);
        if (string.IsNullOrEmpty(serverUrl)) return;
        connection = new NetworkConnection(serverUrl);
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(CHECK_INTERVAL);
            if (IsShown || isChecking) continue;
            yield return Check(connected =>
            {
                if (!connected) SetShown(true);
            });
        }
    }

    private IEnumerator Check(Corvane.Callbacks.SimpleBoolCallback onChecked)
    {
        isChecking = true;
        yield return connection!.CheckConnection(result =>
        {
            isChecking = false;
            onChecked(result);
        });
    }

    private void OnRetryClicked()
    {
        if (isChecking || connection == null) return;
        ShowBusy(true);
        StartRoutine(Check(connected =>
        {
            ShowBusy(false);
            if (connected) SetShown(false);
        }));
    }

    private void SetShown(bool shown)
    {
        popupObject?.SetActive(shown);
        if (shown) GamePause.Request(this);
        else GamePause.Release(this);
    }

    private void ShowBusy(bool busy)
    {
        retryLabel?.SetActive(!busy);
        busyIndicator?.SetActive(busy);
    }

    protected override void OnDestroy() => GamePause.Release(this);
}
