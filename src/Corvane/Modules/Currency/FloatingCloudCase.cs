using Ludix.AudioSystem;

namespace Corvane.Modules.Currency;

/// <summary>How a currency's flying-coins effect looks and sounds.</summary>
public sealed class FloatingCloudCase
{
    /// <summary>The currency has a coin cloud of its own.</summary>
    public bool addToCloud = true;

    /// <summary>How far the coins scatter before they fly to the counter, in canvas units.</summary>
    public float radius = 200f;

    public AudioClip? appearAudioClip;

    public AudioClip? collectAudioClip;
}
