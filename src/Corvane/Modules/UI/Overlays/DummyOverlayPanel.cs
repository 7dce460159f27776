using Corvane.Callbacks;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.UI.Overlays;

/// <summary>The plain overlay: a full-screen black image that fades in and out and catches presses while it is up.</summary>
public sealed class DummyOverlayPanel : BaseOverlayPanel
{
    private Image? image;
    private TweenCase? animation;

    /// <summary>The black image; built at <see cref="Init"/> when the panel has none.</summary>
    public Image? Image => image;

    public override void Init()
    {
        image ??= GetComponent<Image>();
        if (image == null)
        {
            var fill = GameObject.CreateUI("[Fade]", Transform);
            fill.RectTransform!.Stretch();
            image = fill.AddComponent<Image>();
        }
        image.Color = Color.Black with { A = 0f };
        image.RaycastTarget = true;
    }

    public override void Clear()
    {
        animation.KillActive();
        animation = null;
    }

    public override void Show(float duration, SimpleCallback? onCompleted) => Fade(1f, duration, onCompleted);

    public override void Hide(float duration, SimpleCallback? onCompleted) => Fade(0f, duration, onCompleted);

    private void Fade(float alpha, float duration, SimpleCallback? onCompleted)
    {
        Clear();
        if (image == null) Init();
        animation = image!.DoFade(alpha, duration, 0f, unscaledTime: true);
        if (onCompleted != null) animation.OnComplete(onCompleted);
    }
}
