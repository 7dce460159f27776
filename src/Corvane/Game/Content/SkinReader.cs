/*
 * Turns parsed JSON into skins ready for the board, and can also build one skin without any input.
 * Read checks the root and passes each array entry to ReadSkin, which collects blocks by colour
 * type, fills the gaps from DefaultPalette and returns null for an entry it cannot use.
 * CreateDefault takes all its colours from the palette. Both paths build their coloured blocks
 * through CreateSpriteData, and both index DefaultPalette by the numeric value of
 * ElementSpriteType, so the palette's order must follow that enum.
 */
using System.Text.Json;
using Corvane.Game.Art;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Content;

/// <summary>
/// Reads the board skins: the block style, and per colour the block's base colour and the particle colours; the block
/// sprites are drawn from them. A skin that lacks a colour gets the default palette's block for it, with an error, since every skin
/// must define all seven.
/// </summary>
public static class SkinReader
{
    /// <summary>The block colours of the default skin, by <see cref="ElementSpriteType"/>.</summary>
    public static readonly Color[] DefaultPalette =
    {
        Color.FromBytes(0xE5, 0x48, 0x4D), Color.FromBytes(0xF2, 0x88, 0x3A), Color.FromBytes(0xF5, 0xC5, 0x42),
        Color.FromBytes(0x46, 0xB9, 0x6B), Color.FromBytes(0x3C, 0xC4, 0xD8), Color.FromBytes(0x3F, 0x7B, 0xE0),
        Color.FromBytes(0x9B, 0x5D, 0xE5),
    };

    /// <summary>
    /// Stays in force for a skin that gives no "specialColor".
    /// </summary>
    public static readonly Color DefaultSpecialColor = Color.FromBytes(0xED, 0xE7, 0xF6);

    /// <summary>
    /// Problems go to the reader rather than being thrown here; a root that is not an object, or
    /// has no usable "skins" array, gives an empty list.
    /// </summary>
    public static List<LevelSkinData> Read(JsonElement root, ContentReader reader)
    {
        var skins = new List<LevelSkinData>();
        if (!reader.ExpectObject(root, "")) return skins;
        reader.CheckKnownFields(root, "", "skins");
        if (!reader.TryArray(root, "", "skins", out var array, required: true)) return skins;
        reader.ReadRecords(array, "skins", "skin", skins, (element, path) => ReadSkin(element, path, reader));
        return skins;
    }

    /// <summary>The default skin, drawn from the default palette.</summary>
    public static LevelSkinData CreateDefault()
    {
        var skin = new LevelSkinData { id = "classic", name = "Classic board", specialSprite = BlockSpriteFactory.CreateBlock(DefaultSpecialColor, "Special") };
        var sprites = new SpriteData[DefaultPalette.Length];
        // The two nulls let CreateSpriteData derive the particle colours from the block colour.
        for (var i = 0; i < sprites.Length; i++) sprites[i] = CreateSpriteData(BlockStyle.Bevel, (ElementSpriteType)i, DefaultPalette[i], null, null);
        skin.sprites = sprites;
        skin.previewSprite = sprites[0].sprite;
        return skin;
    }

    private static LevelSkinData? ReadSkin(JsonElement element, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, "id", "name", "style", "specialColor", "sprites");
        var skin = new LevelSkinData();
        var special = DefaultSpecialColor;
        var style = BlockStyle.Bevel;
        // The single | runs every read even after one fails, so one load reports all the bad
        // fields; || would stop at the first.
        if (!reader.TryString(element, path, "id", ref skin.id, required: true)
            | !reader.TryString(element, path, "name", ref skin.name)
            | !reader.TryEnum(element, path, "style", ref style)
            | !reader.TryColor(element, path, "specialColor", ref special)
            | !reader.TryArray(element, path, "sprites", out var array, required: true))
        {
            return null;
        }
        // Coloured blocks pass their type's number here; the special block has no type, so it
        // passes -1.
        skin.specialSprite = SkinBlockFactory.Create(style, special, -1, skin.id + " Special");

        var byType = new SpriteData?[DefaultPalette.Length];
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The index advances before any check, so a skipped duplicate still counts and later
            // messages point at the right entry.
            var itemPath = ContentReader.Index(ContentReader.Join(path, "sprites"), index++);
            if (!reader.ExpectObject(item, itemPath)) return null;
            reader.CheckKnownFields(item, itemPath, "type", "color", "previewParticleColor", "burstParticleColor");
            var type = ElementSpriteType.Red;
            var color = Color.White;
            Color preview = Color.White, burst = Color.White;
            // Presence is tested by hand because the reads below do not mark these fields as
            // required, and the starting Red and White would otherwise pass for authored values.
            if (!item.TryGetProperty("type", out _) || !item.TryGetProperty("color", out _))
            {
                reader.Error(itemPath, "an entry needs both \"type\" and \"color\".");
                return null;
            }
            if (!reader.TryEnum(item, itemPath, "type", ref type) | !reader.TryColor(item, itemPath, "color", ref color)
                | !reader.TryColor(item, itemPath, "previewParticleColor", ref preview) | !reader.TryColor(item, itemPath, "burstParticleColor", ref burst))
            {
                return null;
            }
            // Runs after the colours are read, so a malformed duplicate still rejects the whole
            // skin, while a well-formed one only warns.
            if (byType[(int)type] != null)
            {
                reader.Warning(ContentReader.Join(itemPath, "type"), $"{type} is defined twice; the first entry is used.");
                continue;
            }
            // White may be authored or just the starting value, so the property's presence
            // decides; null asks for a derived colour.
            byType[(int)type] = CreateSpriteData(style, type, color, item.TryGetProperty("previewParticleColor", out _) ? preview : null, item.TryGetProperty("burstParticleColor", out _) ? burst : null);
            byType[(int)type]!.sprite!.Name = $"{skin.id} {type}";
        }

        var sprites = new List<SpriteData>();
        // Walking by type number puts the result in enum order, whatever order the content lists.
        for (var i = 0; i < byType.Length; i++)
        {
            if (byType[i] == null)
            {
                reader.Error(ContentReader.Join(path, "sprites"), $"the skin \"{skin.id}\" has no {(ElementSpriteType)i} block; the default one is used.");
                // Keeps the skin's own style; only the colour comes from the palette.
                byType[i] = CreateSpriteData(style, (ElementSpriteType)i, DefaultPalette[i], null, null);
            }
            sprites.Add(byType[i]!);
        }
        skin.sprites = sprites.ToArray();
        // The block of type 0, not the first one listed.
        skin.previewSprite = skin.sprites[0].sprite;
        return skin;
    }

    /// <summary>
    /// Without authored particle colours, the preview is lightened more (0.35) than the burst
    /// (0.2).
    /// </summary>
    private static SpriteData CreateSpriteData(BlockStyle style, ElementSpriteType type, Color color, Color? preview, Color? burst) => new()
    {
        type = type,
        sprite = SkinBlockFactory.Create(style, color, (int)type, type.ToString()),
        previewParticleColor = preview ?? PixelPainter.Lighten(color, 0.35f),
        burstParticleColor = burst ?? PixelPainter.Lighten(color, 0.2f),
    };
}
