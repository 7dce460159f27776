using System.Numerics;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// The play controller of the game scene. This file holds its board rules and lookups, which act on the current
/// <see cref="LevelRepresentation"/>: the placement test, the placement with line clearing, and the per-line effects.
/// The play flows (loading, turns, revive, completion) extend this partial class.
/// </summary>
public sealed partial class LevelController : Component
{
    public const string LINE_BLAST_PARTICLE_NAME = "Line Blast";

    private static readonly ElementSpriteType[] allColors =
    {
        ElementSpriteType.Red, ElementSpriteType.Orange, ElementSpriteType.Yellow, ElementSpriteType.Green,
        ElementSpriteType.Cyan, ElementSpriteType.Blue, ElementSpriteType.Purple,
    };

    private static LevelController? levelController;
    private static LevelDatabase? levelDatabase;
    private static LevelSkinData? levelSkinData;
    private static FiguresHandler? figuresHandler;
    private static ElementSpriteType[] allowedSpriteTypes = allColors;

    /// <summary>The current board.</summary>
    public static LevelRepresentation? LevelRepresentation { get; private set; }

    /// <summary>The scene's instance, when one has been set up.</summary>
    public static LevelController? Instance => levelController;

    /// <summary>The level database the controller was set up with.</summary>
    public static LevelDatabase? LevelDatabase => levelDatabase;

    public static LevelSkinData? LevelSkinData => levelSkinData;

    public static FiguresHandler? FiguresHandler => figuresHandler;

    /// <summary>Colours for dealt figures and random pre-placed blocks.</summary>
    public static IReadOnlyList<ElementSpriteType> AllowedSpriteTypes => allowedSpriteTypes;

    /// <summary>All seven colours in their order.</summary>
    public static IReadOnlyList<ElementSpriteType> AllColors => allColors;

    /// <summary>
    /// Sets up the board side of the controller: the database, the dealer over its figures and the board skin, whose
    /// special background becomes every collectable kind's combined picture.
    /// </summary>
    public static void SetUpBoard(LevelDatabase database, LevelSkinData skin, LevelController? instance = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(skin);
        levelController = instance;
        levelDatabase = database;
        levelSkinData = skin;
        figuresHandler = new FiguresHandler(database.figures);
        if (skin.specialSprite != null)
        {
            foreach (var collectable in database.collectables)
            {
                if (collectable.icon != null) collectable.CombinedSprite = SpriteUtils.CombineSprites(skin.specialSprite, collectable.icon);
            }
        }
    }

    /// <summary>The colours a level allows: all seven, or the level's own list.</summary>
    public static void SetAllowedSpriteTypes(LevelData levelData)
    {
        allowedSpriteTypes = levelData.useRandomColorsForDockFigures || levelData.dockFiguresColors.Length == 0
            ? allColors
            : levelData.dockFiguresColors;
    }

    /// <summary>Makes the board the current one (a level load does this after building it).</summary>
    public static void SetLevelRepresentation(LevelRepresentation? levelRepresentation) => LevelRepresentation = levelRepresentation;

    /// <summary>Whether the figure fits with its cell (0, 0) on <paramref name="snapPosition"/>: its whole bounding box on the board and no active cell on a block.</summary>
    public static bool CanPlaceElement(LevelFigure figure, Vector2Int snapPosition)
    {
        var board = LevelRepresentation;
        if (board == null) return false;
        if (snapPosition.X == -1 || snapPosition.Y == -1) return false;
        return figure.FitsAt(board.Model, snapPosition.X, snapPosition.Y);
    }

    /// <summary>Whether the figure fits anywhere on the board.</summary>
    public static bool CanPlaceElement(LevelFigure figure)
    {
        var board = LevelRepresentation;
        return board != null && figure.FitsAnywhere(board.Model);
    }

    /// <summary>
    /// Places the figure and clears every full row and column. Rows and columns are judged on the same board (the one
    /// right after the placement), rows first; a cell where a full row crosses a full column is cleared once. Cells are
    /// cleared from the top row down, left to right, so special blocks report in that order. False, with nothing
    /// changed, when the figure does not fit.
    /// </summary>
    public static bool PlaceElement(Sprite? elementSprite, ElementSpriteType elementSpriteType, LevelFigure figure, Vector2Int snapPosition)
    {
        if (!CanPlaceElement(figure, snapPosition)) return false;
        var board = LevelRepresentation!;
        var model = board.Model;
        var matrix = board.LevelMatrix;
        var width = board.Width;
        var height = board.Height;
        var spriteData = board.LevelSkinData.GetSpriteData(elementSpriteType);

        model.Write(figure.Mask, snapPosition.X, snapPosition.Y, true);
        for (var fy = 0; fy < figure.size.Y; fy++)
        {
            for (var fx = 0; fx < figure.size.X; fx++)
            {
                var point = figure.GetPoint(fx, fy);
                if (point.isActive) matrix[snapPosition.X + fx, snapPosition.Y + fy].ShowPlacedBlock(elementSprite, point.specialBlockBehavior);
            }
        }

        var originPosition = matrix[snapPosition.X, snapPosition.Y].Transform.Position;
        var lines = model.FindFullLines();

        for (var y = 0; y < height; y++)
        {
            if (!lines.HasRow(y)) continue;
            for (var x = 0; x < width; x++) matrix[x, y].MarkAsCollect();
            OnLineCleared(board.GetLineCenterPosition(y, true), originPosition, spriteData, true);
        }

        for (var x = 0; x < width; x++)
        {
            if (!lines.HasColumn(x)) continue;
            for (var y = 0; y < height; y++) matrix[x, y].MarkAsCollect();
            OnLineCleared(board.GetLineCenterPosition(x, false), originPosition, spriteData, false);
        }

        // Each collected cell empties its own model cell; top row first, left to right, is the order in which special
        // blocks report their collection.
        foreach (var (x, y) in lines.CellsTopRowFirst(width, height)) matrix[x, y].Collect();

        ComboManager.OnElementPlaced();
        Collectables.PickedCollectableIndex = 0;
        Replays.GameRecorder.OnPlaced(snapPosition);

        if (!lines.IsEmpty) Haptic.Play(Haptic.HAPTIC_LIGHT);
        AudioController.PlaySound(AudioController.AudioClips?.figurePlace);
        return true;
    }

    /// <summary>One cleared line: a combo step, then the line burst at the line's centre in the colour's burst tint.</summary>
    public static void OnLineCleared(Vector3 lineCenterPosition, Vector3 elementPosition, SpriteData? spriteData, bool horizontal)
    {
        ComboManager.IncreaseCombo(elementPosition);
        var effect = ParticlesController.PlayParticle(LINE_BLAST_PARTICLE_NAME, lineCenterPosition);
        var burst = effect?.GetComponent<LineBurstBehavior>();
        var board = LevelRepresentation;
        if (burst != null && board != null)
        {
            var color = spriteData?.burstParticleColor ?? Color.White;
            var cell = board.elementSize;
            var across = horizontal ? cell.Y : cell.X;
            var along = horizontal ? board.areaSize.X : board.areaSize.Y;
            burst.Activate(color, horizontal, across, along);
        }
    }

    public static Sprite? GetElementSprite(ElementSpriteType elementSpriteType) => levelSkinData?.GetElementSprite(elementSpriteType);

    public static SpriteData? GetElementSpriteData(ElementSpriteType elementSpriteType) => levelSkinData?.GetSpriteData(elementSpriteType);

    public static Sprite? GetSpecialBackgroundSprite() => levelSkinData?.specialSprite;

    /// <summary>The database's collectable kind with the id; an unknown id is a content error and is logged.</summary>
    public static CollectableData? GetCollectableObjectData(string name)
    {
        var found = levelDatabase?.GetCollectable(name);
        if (found == null) Log.Error($"Collectable with id '{name}' is not in the level database.");
        return found;
    }

    /// <summary>The dealer's normal deal.</summary>
    public static LevelFigure[] GetRandomLevelFigure(int count) =>
        figuresHandler?.GetRandomFigures(count) ?? throw new InvalidOperationException("The board has not been set up: no dealer.");

    /// <summary>A random colour among those the level allows.</summary>
    public static ElementSpriteType GetRandomElementSprite() => allowedSpriteTypes[RandomSource.Range(0, allowedSpriteTypes.Length)];

    /// <summary>After every score change and every collection: the play flows complete the game when its target is met.</summary>
    public static void CheckWinCondition() => OnCheckWinCondition();

    static partial void OnCheckWinCondition();

    /// <summary>Forgets the board and the set-up (the framework's static reset).</summary>
    public static void UnloadStatic()
    {
        levelController = null;
        levelDatabase = null;
        levelSkinData = null;
        figuresHandler = null;
        allowedSpriteTypes = allColors;
        LevelRepresentation = null;
        OnUnloadStatic();
    }

    static partial void OnUnloadStatic();
}
