using Corvane.Modules.Skins;
using Ludix.Diagnostics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A board skin: one block sprite per colour and the background of special (collectable) blocks; its id and preview come from the skin base.</summary>
public sealed class LevelSkinData : AbstractSkinData
{
    public SpriteData[] sprites = Array.Empty<SpriteData>();

    /// <summary>What the board picker calls the skin; empty for a skin without a name.</summary>
    public string name = string.Empty;

    /// <summary>The name, or the id of a skin without one.</summary>
    public string DisplayName => string.IsNullOrWhiteSpace(name) ? ID : name;

    /// <summary>The background of collectable blocks, also the fallback block sprite.</summary>
    public Sprite? specialSprite;

    /// <summary>The sprite of the first entry of that colour, else <see cref="specialSprite"/>.</summary>
    public Sprite? GetElementSprite(ElementSpriteType type)
    {
        foreach (var data in sprites)
        {
            if (data.type == type) return data.sprite;
        }
        return specialSprite;
    }

    /// <summary>The first entry of that colour; logs an error and answers null when the skin lacks it.</summary>
    public SpriteData? GetSpriteData(ElementSpriteType type)
    {
        foreach (var data in sprites)
        {
            if (data.type == type) return data;
        }
        Log.Error($"Sprite with type: {type} not found.");
        return null;
    }
}
