using Ludix.AudioSystem;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A collectable kind: its id, icon and pick sound, and the board picture built from the skin at scene start.</summary>
public sealed class CollectableData
{
    public string id = string.Empty;

    public Sprite? icon;

    public AudioClip? pickAudioClip;

    /// <summary>The skin's special background with the icon drawn over it; runtime only.</summary>
    public Sprite? CombinedSprite { get; set; }
}
