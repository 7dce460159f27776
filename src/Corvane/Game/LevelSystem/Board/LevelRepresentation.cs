using System.Numerics;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Core;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// The board of one loaded level: its occupancy (<see cref="Model"/>, which the rules act on), the grid of cells that
/// draw it, indexed [x, y] with row 0 at the bottom, the skin it was built with, and the mapping between world
/// positions and cells.
/// </summary>
public sealed class LevelRepresentation
{
    public const string LEVEL_OBJECT_NAME = "[LEVEL]";

    public Vector2 areaSize;

    public Vector2 elementSize;

    public Vector2Int gridSize;

    public Transform? areaTransform;

    /// <summary>World centre of cell (0, 0).</summary>
    public Vector2 startPosition;

    /// <summary>Creates the empty board for the level with the currently selected board skin.</summary>
    public LevelRepresentation(LevelData level) : this(level, LevelSkinSelection.GetSelectedSkin())
    {
    }

    public LevelRepresentation(LevelData level, LevelSkinData skin)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(skin);
        if (level.size.X <= 0 || level.size.Y <= 0 || level.size.X > BoardModel.MAX_SIDE || level.size.Y > BoardModel.MAX_SIDE)
        {
            throw new ArgumentException($"The level '{level}' has the board size {level.size}; both sides must lie in 1 to {BoardModel.MAX_SIDE}.", nameof(level));
        }
        LevelData = level;
        Model = new BoardModel(level.size.X, level.size.Y);
        Pieces = new BoardPieces(level.size.X, level.size.Y);
        LevelSkinData = skin;
        gridSize = level.size;
        LevelMatrix = new LevelElementBehavior[level.size.X, level.size.Y];
        LevelTransform = new GameObject(LEVEL_OBJECT_NAME).Transform;
    }

    public LevelData LevelData { get; }

    /// <summary>Which cells hold a block: the one board state the rules, the dealer and the autoplay read and change.</summary>
    public BoardModel Model { get; }

    /// <summary>The special blocks on the cells, which the rules read beside the occupancy.</summary>
    public BoardPieces Pieces { get; }

    /// <summary>The cells; <c>LevelMatrix[x, y]</c> is column x, row y.</summary>
    public LevelElementBehavior[,] LevelMatrix { get; }

    /// <summary>The parent of all cells.</summary>
    public Transform LevelTransform { get; }

    public LevelSkinData LevelSkinData { get; }

    public int Width => LevelMatrix.GetLength(0);

    public int Height => LevelMatrix.GetLength(1);

    /// <summary>Creates one cell per grid position under "[LEVEL]", rows from the bottom.</summary>
    public void SpawnLevelElements(LevelElementTemplate template)
    {
        for (var y = 0; y < LevelData.size.Y; y++)
        {
            for (var x = 0; x < LevelData.size.X; x++)
            {
                var element = template.Create(LevelTransform);
                element.Init(new Vector2Int(x, y), this);
                LevelMatrix[x, y] = element;
            }
        }
    }

    /// <summary>Sizes the cells from the area and lays them out centred on it.</summary>
    public void PlaceOnLevelArea(LevelAreaBehavior areaBehavior)
    {
        areaSize = areaBehavior.AreaSize;
        elementSize = areaBehavior.ElementSize;
        gridSize = LevelData.size;
        areaTransform = areaBehavior.Transform;
        var center = areaBehavior.Transform.Position;
        startPosition = new Vector2(
            center.X - elementSize.X * gridSize.X / 2f + elementSize.X / 2f,
            center.Y - elementSize.Y * gridSize.Y / 2f + elementSize.Y / 2f);

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var element = LevelMatrix[x, y];
                if (element == null) continue;
                element.Transform.Position = new Vector3(startPosition.X + elementSize.X * x, startPosition.Y + elementSize.Y * y, 0f);
                element.SetSize(elementSize);
            }
        }
    }

    /// <summary>
    /// Puts the level's pre-placed blocks on the board in order; entries off the board are skipped, and a second
    /// entry on a cell is ignored because the first already occupies it.
    /// </summary>
    public void PlacePreloadElements(IReadOnlyList<PreloadLevelData> preloadLevelData)
    {
        foreach (var entry in preloadLevelData)
        {
            var p = entry.position;
            if (p.X < 0 || p.Y < 0 || p.X >= Width || p.Y >= Height) continue;
            var type = entry.useRandomSprite ? LevelController.GetRandomElementSprite() : entry.spriteType;
            var sprite = LevelSkinData.GetElementSprite(type);
            ISpecialBlockBehavior? special = null;
            if (entry is AdventurePreloadLevelData adventure && !string.IsNullOrEmpty(adventure.collectableName))
            {
                var kind = LevelController.GetCollectableObjectData(adventure.collectableName);
                if (kind != null) special = new CollectableSpecialBlockBehavior(kind);
            }
            LevelMatrix[p.X, p.Y].PlaceElement(sprite, special);
        }
    }

    /// <summary>The cell whose square holds the point (a point on a border belongs to the upper or right cell); false and (-1, -1) off the board.</summary>
    public bool WorldToGridPosition(Vector3 worldPosition, out Vector2Int gridPosition)
    {
        var x = (int)MathF.Floor((worldPosition.X - startPosition.X + elementSize.X / 2f) / elementSize.X);
        var y = (int)MathF.Floor((worldPosition.Y - startPosition.Y + elementSize.Y / 2f) / elementSize.Y);
        if (x < 0 || y < 0 || x >= gridSize.X || y >= gridSize.Y)
        {
            gridPosition = new Vector2Int(-1, -1);
            return false;
        }
        gridPosition = new Vector2Int(x, y);
        return true;
    }

    /// <summary>The world centre of row <paramref name="linePosition"/> (horizontal) or of that column.</summary>
    public Vector3 GetLineCenterPosition(int linePosition, bool isHorizontal) => isHorizontal
        ? new Vector3(startPosition.X + elementSize.X * gridSize.X / 2f - elementSize.X / 2f, startPosition.Y + elementSize.Y * linePosition, 0f)
        : new Vector3(startPosition.X + elementSize.X * linePosition, startPosition.Y + elementSize.Y * gridSize.Y / 2f - elementSize.Y / 2f, 0f);

    /// <summary>A fresh copy of the occupancy, indexed [x, y] like the cells, for simulations that must not touch the board.</summary>
    public BoardModel GetSimplifiedLevelMatrix() => Model.Clone();
}
