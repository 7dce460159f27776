/*
 * Draws each generated picture through its factory and compares a short digest of its pixels with
 * the one stored in the table row. The constructor points the engine's data path at an empty
 * temporary folder, and Dispose puts the old path back once background painting has ended. Rows
 * that name a picture by text go through a switch that picks the factory call, while the others
 * pass their columns to the factory directly. An intended change to a picture needs a new digest
 * in its row.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Corvane.Game.Art;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.Art;

/// <summary>
/// The generated pictures, byte for byte: each row's digest was taken from the per-pixel painter the art used to be
/// drawn with, so a painter that draws faster but differently (a lost decor, a flipped row, a rounding change) fails.
/// Each test paints into an empty data folder, so what is checked is the painter, not an earlier run's cache.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PaintedPictureTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the path as it was before
    /// the test replaced it.
    /// </summary>
    private readonly string previousDataFolder = Application.PersistentDataPath;
    private readonly DirectoryInfo dataFolder = Directory.CreateTempSubdirectory("corvane-art-");

    /// <summary>
    /// The data path is static and so shared by the whole process; a test that runs at the same
    /// time would see this folder too.
    /// </summary>
    public PaintedPictureTests() => Application.PersistentDataPath = dataFolder.FullName;

    public void Dispose()
    {
        // Must come first: painting still under way could otherwise write into the restored data
        // folder, or into the temporary one while it is being deleted.
        Texture2D.WaitForBackgroundPainting();
        Application.PersistentDataPath = previousDataFolder;
        dataFolder.Delete(recursive: true);
    }

    /// <summary>
    /// Name of the chunk in the default map data, expected width and height in pixels, digest.
    /// </summary>
    public static TheoryData<string, int, int, string> MapChunks => new()
    {
        { "meadow", 360, 667, "93CEEC1CF803A1638023ECD4" },
        { "desert", 360, 800, "FB6B71E4E6936C6BEE45DE2B" },
        { "snow", 360, 550, "038F99BF380E1751DF007A3D" },
    };

    public static TheoryData<int, string> CoinTiers => new()
    {
        { 0, "EF7AC3CBE22BFAD6A5534196" },
        { 1, "9D783E990851B0C2001804A7" },
        { 2, "A0BDB2374A0490F95D591FC4" },
    };

    /// <summary>
    /// The style and mark go to the factory as they stand. Marked has two rows, so a mark that is
    /// ignored or mixed up shows as a wrong digest.
    /// </summary>
    public static TheoryData<BlockStyle, int, string> Blocks => new()
    {
        { BlockStyle.Bevel, -1, "7C4A4F96E046CD34CEE0F88B" },
        { BlockStyle.Flat, -1, "BF02F6AC453F2FB0634CB17D" },
        { BlockStyle.Marked, 1, "CA83A7BB3FE7FBF9DCAEFC46" },
        { BlockStyle.Marked, 6, "36DA8CACB63316C7B430B0A7" },
    };

    /// <summary>
    /// These digests also depend on the colour the test passes in; another colour there changes all
    /// four.
    /// </summary>
    public static TheoryData<string, string> Icons => new()
    {
        { "gem", "455DE1B5B4B52BCF14A85EC5" },
        { "star", "BBB7A6804F199C0714A86D4E" },
        { "heart", "2BF97EFC3CD4415C71F9A5FA" },
        { "leaf", "FB6ACE592BA438109A934675" },
    };

    public static TheoryData<string, string> UiIcons => new()
    {
        { "coin", "81561F8A0DAD0CD10E0FC2DF" },
        { "heart", "4CC8D660B0422BBFD95FBBB8" },
        { "infinity", "885752043C5D7D46A97D71A0" },
        { "gear", "58A4136C854D1F2B44AF4F83" },
        { "bag", "7A214C23E61713E6C6CFD982" },
        { "gift", "176194368C50D0CDE94DEA66" },
        { "back", "C4CFDB65DA1384910777CA36" },
        { "lock", "A6161C2FC6617BD4400A1788" },
        { "switch on", "57BB65D9E0D249AE583F51C2" },
        { "switch off", "A481891E45EBF7B84AA26A18" },
    };

    [Theory]
    [MemberData(nameof(UiIcons))]
    public void A_progress_or_menu_icon_is_the_picture_the_per_pixel_painter_made(string icon, string digest)
    {
        // The last arm serves both switch rows: "switch on" passes true, "switch off" passes
        // false. A new row without its own arm would land there as well and be compared with the
        // switch that is off.
        var sprite = icon switch
        {
            "coin" => ProgressIconFactory.CreateCoin(),
            "heart" => ProgressIconFactory.CreateHeart(),
            "infinity" => ProgressIconFactory.CreateInfinity(),
            "gear" => MenuIconFactory.CreateGear(),
            "bag" => MenuIconFactory.CreateBag(),
            "gift" => MenuIconFactory.CreateGift(),
            "back" => MenuIconFactory.CreateBack(),
            "lock" => MenuIconFactory.CreateLock(),
            _ => MenuIconFactory.CreateSwitch(icon == "switch on"),
        };
        Assert.Equal(digest, Digest(sprite.Texture));
    }

    /// <summary>
    /// "ui panel" and "kit panel" have the same digest although two classes draw them, so a change
    /// to one panel must be made in the other too, or the rows must part.
    /// </summary>
    public static TheoryData<string, string> Kit => new()
    {
        { "ui panel", "955AD54A3CAC4BBEF269DD70" },
        { "ui focus ring", "A647F107B79DFB1D88BA7A91" },
        { "kit panel", "955AD54A3CAC4BBEF269DD70" },
        { "kit ring", "734E40716C99A91DF83F7FBB" },
        { "kit disc", "122BFDE9CFAB560267C2EDA7" },
        { "kit button", "20EC8F2EB3E09439406D3083" },
        { "kit ribbon", "F2C4D6ECF1698297156549ED" },
        { "kit sparkle", "7282B18EF0D00C508101039A" },
        { "kit star", "559D900CAC1B325EC6E8E368" },
        { "kit gear", "39827B43788BF67FD9C89EB0" },
        { "kit glow", "E50A1DC88A786253037387F8" },
    };

    [Theory]
    [MemberData(nameof(Kit))]
    public void A_page_kit_sprite_is_the_picture_the_per_pixel_painter_made(string sprite, string digest)
    {
        // Ring and disc come from one method and differ only in its argument, 12 against 64.
        // Sparkle and star likewise share CreateStar. Any name without an arm yields the glow.
        var made = sprite switch
        {
            "ui panel" => Corvane.Modules.UI.UIArt.CreatePanel(),
            "ui focus ring" => Corvane.Modules.UI.UIArt.CreateFocusRing(),
            "kit panel" => Corvane.Game.UI.UIKitArt.CreatePanel(),
            "kit ring" => Corvane.Game.UI.UIKitArt.CreateRing(12f),
            "kit disc" => Corvane.Game.UI.UIKitArt.CreateRing(64f),
            "kit button" => Corvane.Game.UI.UIKitArt.CreateButton(),
            "kit ribbon" => Corvane.Game.UI.UIKitArt.CreateRibbon(),
            "kit sparkle" => Corvane.Game.UI.UIKitArt.CreateStar("Kit Sparkle", 4, 0.28f),
            "kit star" => Corvane.Game.UI.UIKitArt.CreateStar("Kit Star", 5, 0.45f),
            "kit gear" => Corvane.Game.UI.UIKitArt.CreateGear(),
            _ => Corvane.Game.UI.UIKitArt.CreateGlow(),
        };
        Assert.Equal(digest, Digest(made.Texture));
    }

    public static TheoryData<string, string> Board => new()
    {
        { "empty cell", "AFD224867C9AAEA4223E30EF" },
        { "board background", "75A38CAB4DD5A3D21DEF665C" },
        { "board outline", "5CD2F0DE927C1B93B18FFD98" },
        { "line burst", "07E1936C9B41135ACC6B2370" },
        { "line outline", "360C3CD4F8ACAE8F430623DB" },
    };

    [Theory]
    [MemberData(nameof(Board))]
    public void A_board_sprite_is_the_picture_the_per_pixel_painter_made(string sprite, string digest)
    {
        // The whole set is created for each row, and the row then checks one sprite of it.
        var art = GeneratedArt.Create();
        var made = sprite switch
        {
            "empty cell" => art.EmptyCell,
            "board background" => art.BoardBackground,
            "board outline" => art.BoardOutline,
            "line burst" => art.LineBurst,
            _ => art.LineOutline,
        };
        Assert.Equal(digest, Digest(made.Texture));
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_is_the_picture_the_per_pixel_painter_made(BlockStyle style, int mark, string digest)
    {
        // The colour is part of the digest, so it must stay fixed for the rows of Blocks to hold.
        var texture = SkinBlockFactory.Create(style, Color.FromBytes(0xE0, 0x4A, 0x5A), mark, "Block").Texture;
        Assert.Equal(digest, Digest(texture));
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void A_collectable_icon_is_the_picture_the_per_pixel_painter_made(string shape, string digest)
    {
        // Create may return null; for a shape it does not know, the test would then stop with a
        // null reference rather than a digest mismatch.
        var texture = CollectableIconFactory.Create(shape, Color.FromBytes(0x4A, 0xB0, 0xE8))!.Texture;
        Assert.Equal(digest, Digest(texture));
    }

    [Theory]
    [MemberData(nameof(MapChunks))]
    public void A_map_chunk_is_the_picture_the_per_pixel_painter_made(string name, int width, int height, string digest)
    {
        // Single throws when the default map has no chunk of that name or more than one, so a
        // renamed chunk fails here, before anything is painted.
        var template = MapData.CreateDefault().chunks.Single(c => c.name == name);
        var texture = MapChunkArt.Background(template).Texture;
        // The digest covers only the pixel bytes, not the dimensions, so the size needs its own
        // check; it also gives a clearer message when the size is what changed.
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(digest, Digest(texture));
    }

    [Theory]
    [MemberData(nameof(CoinTiers))]
    public void A_coin_pile_is_the_picture_the_per_pixel_painter_made(int tier, string digest)
    {
        // The tier is passed on as it is, and each of the three must give its own square picture
        // of CoinPileArt.PIXELS a side.
        var texture = CoinPileArt.Create(tier).Texture;
        Assert.Equal((CoinPileArt.PIXELS, CoinPileArt.PIXELS), (texture.Width, texture.Height));
        Assert.Equal(digest, Digest(texture));
    }

    /// <summary>
    /// SHA-256 gives 32 bytes, or 64 hex digits, of which the first 24 (12 bytes) are kept.
    /// ToHexString writes capitals and the comparison is exact, so the digests in the tables must
    /// be in capitals too. The pixels are hashed in the order GetPixels32 returns them, so one
    /// changed channel or two swapped rows give another digest.
    /// </summary>
    internal static string Digest(Texture2D texture) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(texture.GetPixels32())))[..24];
}
