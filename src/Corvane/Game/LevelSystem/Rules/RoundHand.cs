using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The dock's figures as the rules see them: one slot per dock slot, holding a dealt figure until it is placed. A
/// figure lifted by a drag is still in the hand; only a placement uses it.
/// </summary>
public sealed class RoundHand
{
    private LevelFigure?[] figures;
    private ElementSpriteType[] colors;

    public RoundHand(int size)
    {
        figures = new LevelFigure?[Math.Max(0, size)];
        colors = new ElementSpriteType[figures.Length];
    }

    public int Size => figures.Length;

    /// <summary>The unused figure in the slot, or null (empty, or placed).</summary>
    public LevelFigure? this[int slot] => figures[slot];

    public ElementSpriteType ColorOf(int slot) => colors[slot];

    /// <summary>No slot holds an unused figure.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var figure in figures)
            {
                if (figure != null) return false;
            }
            return true;
        }
    }

    /// <summary>Sets the number of slots; the hand starts empty.</summary>
    public void Resize(int size)
    {
        if (size != figures.Length)
        {
            figures = new LevelFigure?[Math.Max(0, size)];
            colors = new ElementSpriteType[figures.Length];
        }
        Clear();
    }

    public void Clear() => Array.Clear(figures);

    /// <summary>Puts a figure into a slot (a deal, a kept game's dock); a slot past the hand's size is ignored.</summary>
    public void Put(int slot, LevelFigure figure, ElementSpriteType color)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if ((uint)slot >= (uint)figures.Length) return;
        figures[slot] = figure;
        colors[slot] = color;
    }

    /// <summary>Uses the slot holding this very figure; its index, or -1 when the figure is not in the hand.</summary>
    public int Use(LevelFigure figure)
    {
        for (var i = 0; i < figures.Length; i++)
        {
            if (!ReferenceEquals(figures[i], figure)) continue;
            figures[i] = null;
            return i;
        }
        return -1;
    }

    /// <summary>Whether some unused figure fits somewhere on the board.</summary>
    public bool HasMove(BoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        foreach (var figure in figures)
        {
            if (figure != null && figure.FitsAnywhere(board)) return true;
        }
        return false;
    }
}
