/*
 * Holds the five board sprites that do not vary by skin, together with the fixed colours of three
 * of them. Create paints them one after another through BoardSpriteFactory and hands them to the
 * private constructor, and the get-only properties keep that set unchanged afterwards. Nothing is
 * cached here, so a second Create runs all five factory methods again.
 */
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>The board art that is the same for every skin: empty cells, the board panel and frame, and the line burst.</summary>
public sealed class GeneratedArt
{
    public static readonly Color EMPTY_CELL_COLOR = Color.FromBytes(0x2B, 0x31, 0x52);
    public static readonly Color BOARD_BACKGROUND_COLOR = Color.FromBytes(0x1A, 0x1E, 0x36);
    public static readonly Color BOARD_OUTLINE_COLOR = Color.FromBytes(0x4A, 0x55, 0x8C);

    private GeneratedArt(Sprite emptyCell, Sprite boardBackground, Sprite boardOutline, Sprite lineBurst, Sprite lineOutline)
    {
        EmptyCell = emptyCell;
        BoardBackground = boardBackground;
        BoardOutline = boardOutline;
        LineBurst = lineBurst;
        LineOutline = lineOutline;
    }

    public Sprite EmptyCell { get; }

    public Sprite BoardBackground { get; }

    public Sprite BoardOutline { get; }

    public Sprite LineBurst { get; }

    public Sprite LineOutline { get; }

    /// <summary>
    /// The arguments are matched by position and share the type Sprite, so a swapped pair would
    /// still compile and show the wrong art.
    /// </summary>
    public static GeneratedArt Create() => new(
        BoardSpriteFactory.CreateEmptyCell(EMPTY_CELL_COLOR),
        BoardSpriteFactory.CreateBoardBackground(BOARD_BACKGROUND_COLOR),
        BoardSpriteFactory.CreateBoardOutline(BOARD_OUTLINE_COLOR),
        BoardSpriteFactory.CreateLineBurst(),
        BoardSpriteFactory.CreateLineOutline());
}
