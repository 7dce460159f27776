/*
 * Holds only the empty-cell sprite, so one template serves a whole board:
 * LevelRepresentation.SpawnLevelElements calls Create once per grid position and then Init on the
 * result, while PlaceOnLevelArea later sets position and size.
 */
using Ludix.Core;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// Builds board cells: an object with the empty-cell background renderer and a child "[Block]" with the block renderer.
/// </summary>
public sealed class LevelElementTemplate
{
    public const int BACKGROUND_SORTING_ORDER = 1;

    /// <summary>
    /// Higher than the background's order, so a block draws over the empty cell.
    /// </summary>
    public const int BLOCK_SORTING_ORDER = 2;

    public LevelElementTemplate(Sprite? emptyCellSprite) => EmptyCellSprite = emptyCellSprite;

    public Sprite? EmptyCellSprite { get; }

    public LevelElementBehavior Create(Transform parent)
    {
        var cell = new GameObject("Element", parent);
        var background = cell.AddComponent<SpriteRenderer>();
        background.Sprite = EmptyCellSprite;
        background.DrawMode = SpriteDrawMode.Stretched;
        background.SortingOrder = BACKGROUND_SORTING_ORDER;

        var blockObject = new GameObject("[Block]", cell.Transform);
        // Gets no sprite here; Init disables this renderer until ShowSprite assigns one for a
        // block or preview.
        var block = blockObject.AddComponent<SpriteRenderer>();
        block.DrawMode = SpriteDrawMode.Stretched;
        block.SortingOrder = BLOCK_SORTING_ORDER;

        var element = cell.AddComponent<LevelElementBehavior>();
        // Must precede Init and SetSize, which use the renderers without a null check.
        element.Bind(background, block);
        return element;
    }
}
