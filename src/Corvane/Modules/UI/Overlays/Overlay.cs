using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.UI.Overlays;

/// <summary>
/// The screen overlay: one full-screen layer on the start-up object that covers the screen before a scene change and
/// uncovers it when the next screen is shown. Every show request's completion runs once the screen is covered, even
/// when the overlay was already up or on its way out, so a scene change asked for at any moment is never lost. The run's
/// overlay is kept by its <see cref="OverlayLayer"/>.
/// </summary>
public sealed class Overlay
{
    public const string TEMP_OBJECT_NAME = "[TEMP OVERLAY]";
    public const int TEMP_SORTING_ORDER = 999;

    private readonly IOverlayPanel panel;
    private readonly GameObject parentObject;
    private readonly GameObject? tempCanvasObject;
    private readonly List<SimpleCallback> onShown = new();
    private readonly List<SimpleCallback> onHidden = new();
    private readonly SimpleCallback shownHandler;
    private readonly SimpleCallback hiddenHandler;
    private Phase phase;
    private bool hideWhenShown;
    private float pendingHideDuration;

    private enum Phase
    {
        Hidden,
        Showing,
        Shown,
        Hiding,
    }

    private Overlay(IOverlayPanel panel, GameObject parentObject, GameObject? tempCanvasObject)
    {
        this.panel = panel;
        this.parentObject = parentObject;
        this.tempCanvasObject = tempCanvasObject;
        shownHandler = OnShown;
        hiddenHandler = OnHidden;
    }

    /// <summary>True while the overlay covers or is covering or uncovering the screen.</summary>
    public static bool IsActive => Current is { } o && o.phase != Phase.Hidden;

    /// <summary>True while the screen is fully covered.</summary>
    public static bool IsOpaque => Current is { phase: Phase.Shown };

    /// <summary>The panel in use, or null without an overlay.</summary>
    public static IOverlayPanel? Panel => Current?.panel;

    /// <summary>The object the overlay was created on.</summary>
    public static GameObject? ParentObject => Current?.parentObject;

    private static Overlay? Current => GameSession.FindCurrent<OverlayLayer>()?.Overlay is { } overlay && !overlay.parentObject.IsDestroyed ? overlay : null;

    /// <summary>
    /// Sets the overlay up on the start-up object: the first direct child carrying an overlay panel, or else a child
    /// "[TEMP OVERLAY]" with its own canvas at order 999 and a plain black panel. A second call keeps the first overlay.
    /// </summary>
    public static void Create(GameObject parentObject)
    {
        ArgumentNullException.ThrowIfNull(parentObject);
        if (Current != null)
        {
            Log.Warning("[Overlay]: The overlay already exists; the second set-up is ignored.");
            return;
        }
        IOverlayPanel? found = null;
        var children = parentObject.Transform.Children;
        for (var i = 0; i < children.Count && found == null; i++) found = children[i].GameObject.GetComponent<IOverlayPanel>();
        GameObject? temp = null;
        if (found == null)
        {
            temp = GameObject.CreateUI(TEMP_OBJECT_NAME, parentObject.Transform);
            temp.RectTransform!.Stretch();
            var canvas = temp.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = TEMP_SORTING_ORDER;
            temp.AddComponent<CanvasScaler>();
            temp.AddComponent<GraphicRaycaster>();
            var dummy = temp.AddComponent<DummyOverlayPanel>();
            dummy.Init();
            dummy.loadingObject = CreateSpinner(temp.Transform);
            found = dummy;
        }
        else
        {
            found.Init();
        }
        found.SetState(false);
        found.SetLoadingState(false);
        GameSession.Current.Get<OverlayLayer>().Overlay = new Overlay(found, parentObject, temp);
    }

    /// <summary>
    /// Covers the screen over the duration; <paramref name="onCompleted"/> runs once it is covered: at the end of the
    /// fade, at once when it already is, or after turning back when it was uncovering. Without an overlay it runs at once.
    /// </summary>
    public static void Show(float duration, SimpleCallback? onCompleted, bool showLoadingAnimation = false)
    {
        var overlay = Current;
        if (overlay == null)
        {
            onCompleted?.Invoke();
            return;
        }
        overlay.DoShow(duration, onCompleted, showLoadingAnimation);
    }

    /// <summary>Uncovers the screen over the duration; <paramref name="onCompleted"/> runs once it is clear (at once when it is).</summary>
    public static void Hide(float duration, SimpleCallback? onCompleted = null)
    {
        var overlay = Current;
        if (overlay == null || overlay.phase == Phase.Hidden)
        {
            onCompleted?.Invoke();
            return;
        }
        overlay.DoHide(duration, onCompleted);
    }

    /// <summary>Stops the panel's running animation where it is.</summary>
    public static void Clear() => Current?.panel.Clear();

    /// <summary>Forgets the overlay (its object goes with the start-up object).</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<OverlayLayer>();

    /// <summary>The run is over: the panel's animation stops where it is and the layer built here goes.</summary>
    internal void Release()
    {
        panel.Clear();
        if (tempCanvasObject != null) GameObject.Destroy(tempCanvasObject);
    }

    private void DoShow(float duration, SimpleCallback? onCompleted, bool showLoadingAnimation)
    {
        if (showLoadingAnimation) panel.SetLoadingState(true);
        hideWhenShown = false;
        switch (phase)
        {
            case Phase.Shown:
                onCompleted?.Invoke();
                return;
            case Phase.Showing:
                if (onCompleted != null) onShown.Add(onCompleted);
                return;
            default:
                // From hidden, or turning back while uncovering: the panel covers from where it is now.
                if (onCompleted != null) onShown.Add(onCompleted);
                phase = Phase.Showing;
                panel.SetState(true);
                panel.Show(duration, shownHandler);
                return;
        }
    }

    private void DoHide(float duration, SimpleCallback? onCompleted)
    {
        if (onCompleted != null) onHidden.Add(onCompleted);
        switch (phase)
        {
            case Phase.Showing:
                // The covering finishes first, so the show requests waiting for it still run.
                hideWhenShown = true;
                pendingHideDuration = duration;
                return;
            case Phase.Shown:
                StartHide(duration);
                return;
        }
    }

    private void StartHide(float duration)
    {
        phase = Phase.Hiding;
        // The spinner goes at once: the next screen is ready when the overlay starts to uncover it.
        panel.SetLoadingState(false);
        panel.Hide(duration, hiddenHandler);
    }

    private void OnShown()
    {
        phase = Phase.Shown;
        Run(onShown);
        // A completion may have asked for the overlay again (a new show or hide) and changed the phase.
        if (hideWhenShown && phase == Phase.Shown)
        {
            hideWhenShown = false;
            StartHide(pendingHideDuration);
        }
    }

    private void OnHidden()
    {
        phase = Phase.Hidden;
        panel.SetState(false);
        panel.SetLoadingState(false);
        Run(onHidden);
    }

    private static void Run(List<SimpleCallback> callbacks)
    {
        if (callbacks.Count == 0) return;
        var pending = callbacks.ToArray();
        callbacks.Clear();
        for (var i = 0; i < pending.Length; i++)
        {
            try
            {
                pending[i]();
            }
            catch (Exception e)
            {
                Log.Error($"[Overlay]: An overlay completion failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static GameObject CreateSpinner(Transform parent)
    {
        var spinner = GameObject.CreateUI("[Loading]", parent);
        var rect = spinner.RectTransform!;
        rect.SetAnchor(new Vector2(0.5f, 0.12f));
        rect.SizeDelta = new Vector2(96f, 96f);
        var ring = spinner.AddComponent<SpinnerGraphic>();
        ring.Color = Color.White with { A = 0.9f };
        ring.RaycastTarget = false;
        return spinner;
    }
}
