using Ludix.AudioSystem;

namespace Corvane.Modules.Audio;

/// <summary>The project's sound effects, handed to the audio controller by its start-up module.</summary>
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
