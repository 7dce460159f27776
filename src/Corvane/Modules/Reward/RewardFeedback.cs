using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;

namespace Corvane.Modules.Reward;

/// <summary>The press feedback of the holders' buttons: the hard haptic and the button sound.</summary>
internal static class RewardFeedback
{
    public static void Press()
    {
        Haptic.Play(Haptic.HAPTIC_HARD);
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
    }
}
