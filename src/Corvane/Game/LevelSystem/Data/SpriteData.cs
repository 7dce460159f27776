using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>One colour of a board skin: the block sprite and the particle colours of previews and line bursts.</summary>
public sealed class SpriteData
{
    public ElementSpriteType type;

    public Sprite? sprite;

    public Color previewParticleColor = Color.White;

    public Color burstParticleColor = Color.White;
}
