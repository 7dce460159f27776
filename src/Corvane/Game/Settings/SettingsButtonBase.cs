using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Base of a settings row's button: when it starts it wires its click to <see cref="OnClick"/>, deselects itself and
/// sets itself up. A selected button shows its highlight, faded in to 0.2 opacity.
/// </summary>
public abstract class SettingsButtonBase : Component
{
    public const float SELECTION_ALPHA = 0.2f;
    public const float SELECTION_FADE = 0.2f;

    public Button? button;

    /// <summary>The highlight shown while the button is selected; may be none.</summary>
    public Image? selectionImage;

    private bool prepared;
    private TweenCase? selectionFade;

    public RectTransform? RectTransform => GameObject.RectTransform;

    public Button? Button => button;

    public bool IsSelected { get; private set; }

    /// <summary>Reads the button's settings and decides whether its row shows.</summary>
    public abstract void Init();

    public abstract void OnClick();

    /// <summary>Sets the button up once (at its start, or earlier when its page lays out its rows first).</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        button?.OnClick.AddListener(OnClick);
        Deselect();
        Init();
    }

    public void Select()
    {
        IsSelected = true;
        if (selectionImage == null) return;
        selectionFade?.Kill();
        selectionImage.GameObject.SetActive(true);
        selectionImage.Color = selectionImage.Color with { A = 0f };
        selectionFade = selectionImage.DoFade(SELECTION_ALPHA, SELECTION_FADE, unscaledTime: true);
    }

    public void Deselect()
    {
        IsSelected = false;
        selectionFade?.Kill();
        selectionFade = null;
        if (selectionImage == null) return;
        selectionImage.Color = selectionImage.Color with { A = 0f };
        selectionImage.GameObject.SetActive(false);
    }

    protected static void PlayButtonSound() => AudioController.PlaySound(AudioController.AudioClips?.buttonSound);

    protected override void Start() => Prepare();

    protected override void OnDestroy() => selectionFade?.Kill();
}
