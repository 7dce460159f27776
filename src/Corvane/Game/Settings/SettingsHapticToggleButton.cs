using Corvane.Modules.Haptics;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>The vibration switch: a click sets vibration to the opposite of what the switch shows; the choice lives in the "haptic" save.</summary>
public sealed class SettingsHapticToggleButton : SettingsButtonBase
{
    public Image? imageRef;
    public Sprite? activeSprite;
    public Sprite? disableSprite;

    public bool IsOn { get; private set; }

    public override void Init() => Refresh();

    public override void OnClick()
    {
        Haptic.IsActive = !IsOn;
        Refresh();
        PlayButtonSound();
    }

    public void Refresh()
    {
        IsOn = Haptic.IsActive;
        if (imageRef != null) imageRef.Sprite = IsOn ? activeSprite : disableSprite;
    }

    protected override void OnEnable()
    {
        Haptic.StateChanged += OnStateChanged;
        Refresh();
    }

    protected override void OnDisable() => Haptic.StateChanged -= OnStateChanged;

    private void OnStateChanged(bool active) => Refresh();
}
