namespace Corvane.Modules.Audio;

/// <summary>The music of this run: the source <see cref="MusicSource.ActivateDefault"/> plays and the one playing now.</summary>
public sealed class MusicSelection
{
    public MusicSource? Default { get; set; }

    public MusicSource? Active { get; set; }

    /// <summary>A source is going: it is neither the default nor the active one any more.</summary>
    public void Leave(MusicSource source)
    {
        if (Active == source) Active = null;
        if (Default == source) Default = null;
    }
}
