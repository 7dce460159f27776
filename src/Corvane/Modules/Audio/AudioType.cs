namespace Corvane.Modules.Audio;

/// <summary>What a sound is, for its volume: the scene's music or a sound effect.</summary>
public enum AudioType
{
    Music = 0,
    Sound = 1,
}
