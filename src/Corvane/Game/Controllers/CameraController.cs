using System.Collections;
using System.Numerics;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Routines;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.Controllers;

/// <summary>
/// Shakes the view when a combo lands: the camera's object and, when one is set, the game page's anchored position.
/// The shake has its own random numbers so cosmetic effects never move the game's random sequence. The controller of
/// the scene and the page target are the session's <see cref="CameraRig"/>.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Reference pixels per world unit, for shaking a page by the camera's amount.</summary>
    public const float PIXELS_PER_UNIT = 100f;

    public float comboShakeMagnitude = 0.08f;

    public float comboShakeDuration = 0.25f;

    private Routine? shake;
    private Vector3 restPosition;
    private Vector2 restAnchoredPosition;
    private RectTransform? shakingPage;

    public static CameraController? Instance => Found?.Controller;

    /// <summary>The game page shaken with the camera; set by the page when it opens.</summary>
    public static RectTransform? PageShakeTarget
    {
        get => Found?.PageShakeTarget;
        set
        {
            if (value != null) Rig.PageShakeTarget = value;
            else if (Found is { } rig) rig.PageShakeTarget = null;
        }
    }

    public bool IsShaking => shake is { IsDone: false };

    private static CameraRig Rig => GameSession.Current.Get<CameraRig>();

    // Reading and clearing never begin a run: a camera destroyed after the cold start finds nothing.
    private static CameraRig? Found => GameSession.FindCurrent<CameraRig>();

    protected override void Awake() => Rig.Controller = this;

    protected override void OnDestroy()
    {
        if (Found is { } rig && rig.Controller == this) rig.Controller = null;
    }

    public static void ShakeCombo()
    {
        var controller = Instance;
        if (controller == null) return;
        controller.StartShake(controller.comboShakeMagnitude, controller.comboShakeDuration);
    }

    public static void Shake(float magnitude, float duration) => Instance?.StartShake(magnitude, duration);

    /// <summary>Ends a running shake at once, back at rest.</summary>
    public void CompleteShake()
    {
        if (!IsShaking) return;
        StopRoutine(shake);
        shake = null;
        Transform.LocalPosition = restPosition;
        if (shakingPage != null) shakingPage.AnchoredPosition = restAnchoredPosition;
        shakingPage = null;
    }

    private void StartShake(float magnitude, float duration)
    {
        CompleteShake();
        if (!GameObject.ActiveInHierarchy || duration <= 0f || magnitude <= 0f) return;
        restPosition = Transform.LocalPosition;
        shakingPage = PageShakeTarget;
        if (shakingPage != null) restAnchoredPosition = shakingPage.AnchoredPosition;
        shake = StartRoutine(Run(magnitude, duration));
    }

    private IEnumerator Run(float magnitude, float duration)
    {
        var began = Time.GameTime;
        var random = Rig.ShakeRandom;
        while (true)
        {
            var t = (Time.GameTime - began) / duration;
            if (t >= 1f) break;
            var strength = magnitude * (1f - t);
            var offset = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * strength;
            Transform.LocalPosition = restPosition + new Vector3(offset, 0f);
            if (shakingPage != null) shakingPage.AnchoredPosition = restAnchoredPosition + offset * PIXELS_PER_UNIT;
            yield return null;
        }
        Transform.LocalPosition = restPosition;
        if (shakingPage != null) shakingPage.AnchoredPosition = restAnchoredPosition;
        shakingPage = null;
        shake = null;
    }
}
