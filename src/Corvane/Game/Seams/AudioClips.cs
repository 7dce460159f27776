/*
 * Groups the effect clips that AudioController.Init stores; each starts null, and PlaySound plays
 * nothing for a null clip.
 */
using Ludix.AudioSystem;

namespace Corvane.Game.Seams;

/// <summary>The game's sound effects.</summary>
public sealed class AudioClips
{
    public AudioClip? figurePlace;
    public AudioClip? figurePick;
    public AudioClip? lineCollected;
    public AudioClip? levelComplete;
    public AudioClip? levelFail;
    public AudioClip? levelRevive;
    public AudioClip? requirementMet;
    public AudioClip? buttonSound;
}
