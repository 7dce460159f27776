using Corvane.Callbacks;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Modules.UI.Overlays;

/// <summary>
/// The common part of the overlay panels: the canvas whose enabled state is the panel's, and an optional spinner
/// shown while a scene loads behind the overlay (it turns on real time, so it spins under a paused game too).
/// </summary>
public abstract class BaseOverlayPanel : Component, IOverlayPanel
{
    /// <summary>Degrees per real second the spinner turns (clockwise).</summary>
    public const float SPINNER_SPEED = -240f;

    /// <summary>Shown by <see cref="SetLoadingState"/>; may be none.</summary>
    public GameObject? loadingObject;

    protected Canvas? canvas;

    public bool IsActive => canvas != null && canvas.Enabled;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    public abstract void Init();

    public abstract void Clear();

    public abstract void Show(float duration, SimpleCallback? onCompleted);

    public abstract void Hide(float duration, SimpleCallback? onCompleted);

    public void SetState(bool state)
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = state;
    }

    public void SetLoadingState(bool state)
    {
        if (loadingObject != null && !loadingObject.IsDestroyed) loadingObject.SetActive(state);
    }

    protected override void Update()
    {
        if (loadingObject is { ActiveSelf: true, IsDestroyed: false } spinner) spinner.Transform.LocalRotation += SPINNER_SPEED * Time.UnscaledDeltaTime;
    }
}
