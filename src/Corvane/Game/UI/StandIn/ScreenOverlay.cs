using Corvane.Callbacks;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The full-screen fade before a scene change and after the next screen opens: a black layer over everything that
/// catches presses while it is visible and lives across scene loads. It stands in for the screen services' overlay,
/// with the same Show/Hide operations, until those arrive. Fades run on real time.
/// </summary>
public sealed class ScreenOverlay : Component
{
    public const string OBJECT_NAME = "[TEMP OVERLAY]";
    public const int SORTING_ORDER = 999;

    private static ScreenOverlay? instance;
    private Canvas? canvas;
    private Image? image;
    private TweenCase? fade;

    /// <summary>The overlay is visible (fading in, opaque, or fading out).</summary>
    public static bool IsShown => instance is { canvas.Enabled: true };

    /// <summary>The overlay's opacity.</summary>
    public static float Alpha => instance?.image?.Color.A ?? 0f;

    /// <summary>Fades the overlay in over the duration, then calls back.</summary>
    public static void Show(float duration, SimpleCallback? onCompleted, bool showLoadingAnimation = false) =>
        EnsureExists().Fade(1f, duration, onCompleted);

    /// <summary>Fades the overlay out over the duration, hides it, then calls back.</summary>
    public static void Hide(float duration, SimpleCallback? onCompleted = null)
    {
        if (instance == null || instance.IsDestroyed)
        {
            onCompleted?.Invoke();
            return;
        }
        instance.Fade(0f, duration, onCompleted);
    }

    /// <summary>Stops a running fade where it is.</summary>
    public static void Clear()
    {
        instance?.fade?.Kill();
        if (instance != null) instance.fade = null;
    }

    public static void ResetForColdStart()
    {
        if (instance != null && !instance.IsDestroyed) GameObject.Destroy(instance.GameObject);
        instance = null;
    }

    private static ScreenOverlay EnsureExists()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        var canvas = StandInUI.Canvas(OBJECT_NAME, SORTING_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<ScreenOverlay>();
        overlay.canvas = canvas;
        overlay.image = StandInUI.Fill(StandInUI.Stretched("[Fade]", canvas.Transform), Color.Black with { A = 0f });
        canvas.Enabled = false;
        instance = overlay;
        return overlay;
    }

    private void Fade(float alpha, float duration, SimpleCallback? onCompleted)
    {
        if (image == null || canvas == null) return;
        fade?.Kill();
        canvas.Enabled = true;
        fade = image.DoFade(alpha, duration, 0f, unscaledTime: true).OnComplete(() =>
        {
            fade = null;
            if (alpha <= 0f && canvas != null) canvas.Enabled = false;
            onCompleted?.Invoke();
        });
    }

    protected override void OnDestroy()
    {
        fade?.Kill();
        if (instance == this) instance = null;
    }
}
