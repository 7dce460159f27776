using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Effects;
using Ludix.Core;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// Builds a board for a level into the current scene: the board area with its panel and frame, the cells in the
/// selected skin, the level's pre-placed blocks (or given ones), and the line-burst effect; the board becomes
/// <see cref="LevelController.LevelRepresentation"/>. Needs the content loaded (<see cref="GameInitModule"/>).
/// </summary>
public static class BoardPreview
{
    public const string AREA_OBJECT_NAME = "[BOARD AREA]";
    public const int BACKGROUND_SORTING_ORDER = -2;
    public const int OUTLINE_SORTING_ORDER = -1;

    /// <summary>The classic level with the demo blocks of board.json.</summary>
    public static LevelRepresentation BuildClassicDemo()
    {
        var content = RequireContent();
        var classic = content.GameData.levelDatabase.infiniteLevelData ?? new InfiniteModeLevelData();
        return Build(classic, content.Board.previewBlocks);
    }

    /// <summary>Builds the level's board; <paramref name="blocks"/> replaces the level's own pre-placed blocks when given.</summary>
    public static LevelRepresentation Build(LevelData level, IReadOnlyList<PreloadLevelData>? blocks = null)
    {
        var content = RequireContent();
        var skin = LevelSkinSelection.GetSelectedSkin();
        if (LevelController.LevelDatabase != content.GameData.levelDatabase || LevelController.LevelSkinData != skin)
        {
            LevelController.SetUpBoard(content.GameData.levelDatabase, skin, LevelController.Instance);
        }
        LevelController.SetAllowedSpriteTypes(level);
        EnsureLineBlast(content.Art);

        var area = CreateArea(content);
        var board = new LevelRepresentation(level, skin);
        board.SpawnLevelElements(new LevelElementTemplate(content.Art.EmptyCell));
        area.RecalculateSize(level.size);
        board.PlaceOnLevelArea(area);
        var preload = blocks ?? (level is AdventureModeLevelData adventure ? adventure.preloadLevelData : Array.Empty<PreloadLevelData>());
        board.PlacePreloadElements(preload);
        LevelController.SetLevelRepresentation(board);
        return board;
    }

    /// <summary>The board area object with its panel and frame, at the content's board position.</summary>
    public static LevelAreaBehavior CreateArea(GameContent content)
    {
        var areaObject = new GameObject(AREA_OBJECT_NAME);
        areaObject.Transform.Position = new Vector3(content.Board.position, 0f);
        var area = areaObject.AddComponent<LevelAreaBehavior>();
        area.maxAreaSize = content.Board.maxAreaSize;
        area.borderOffset = content.Board.borderOffset;
        area.backgroundSpriteRenderer = AddSliced(areaObject.Transform, "[Background]", content.Art.BoardBackground, BACKGROUND_SORTING_ORDER);
        area.outlineSpriteRenderer = AddSliced(areaObject.Transform, "[Outline]", content.Art.BoardOutline, OUTLINE_SORTING_ORDER);
        return area;
    }

    /// <summary>Registers the "Line Blast" effect once, drawn with the generated bar and frame.</summary>
    public static void EnsureLineBlast(GeneratedArt art)
    {
        if (ParticlesController.IsRegistered(LevelController.LINE_BLAST_PARTICLE_NAME)) return;
        ParticlesController.RegisterParticle(LevelController.LINE_BLAST_PARTICLE_NAME, parent => LineBurstBehavior.Create(parent, art.LineBurst, art.LineOutline));
    }

    private static SpriteRenderer AddSliced(Transform parent, string name, Sprite sprite, int order)
    {
        var child = new GameObject(name, parent);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static GameContent RequireContent() =>
        GameContent.Current ?? throw new InvalidOperationException("The content is not loaded: run GameInitModule.Load first.");
}
