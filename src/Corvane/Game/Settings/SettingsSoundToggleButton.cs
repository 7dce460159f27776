using Corvane.Modules.Audio;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// A sound switch: a universal one covers every audio type and counts as on only when all are at full volume; another
/// covers its one type. A click turns the covered types to 1 (on) or 0 (off); the choice lives in the "audio" save.
/// </summary>
public sealed class SettingsSoundToggleButton : SettingsButtonBase
{
    public bool universal;
    public AudioType type = AudioType.Sound;
    public Image? imageRef;
    public Sprite? activeSprite;
    public Sprite? disableSprite;

    private AudioType[] covered = Array.Empty<AudioType>();

    /// <summary>The state the switch shows.</summary>
    public bool IsOn { get; private set; }

    public override void Init()
    {
        covered = universal ? Enum.GetValues<AudioType>() : [type];
        Refresh();
    }

    public override void OnClick()
    {
        var on = !IsOn;
        for (var i = 0; i < covered.Length; i++) AudioController.SetVolume(covered[i], on ? 1f : 0f);
        Refresh();
        PlayButtonSound();
    }

    /// <summary>Reads the state from the volumes.</summary>
    public void Refresh()
    {
        var on = covered.Length > 0;
        for (var i = 0; i < covered.Length; i++) on &= AudioController.IsAudioTypeActive(covered[i]);
        IsOn = on;
        if (imageRef != null) imageRef.Sprite = on ? activeSprite : disableSprite;
    }

    protected override void OnEnable()
    {
        AudioController.VolumeChanged += OnVolumeChanged;
        if (covered.Length > 0) Refresh();
    }

    protected override void OnDisable() => AudioController.VolumeChanged -= OnVolumeChanged;

    private void OnVolumeChanged(AudioType changed, float volume) => Refresh();
}
