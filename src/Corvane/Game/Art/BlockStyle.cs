namespace Corvane.Game.Art;

/// <summary>How a board skin draws its blocks.</summary>
public enum BlockStyle
{
    /// <summary>Rounded blocks with a lit bevel and a highlight.</summary>
    Bevel = 0,

    /// <summary>Flat rounded tiles with a soft inner edge.</summary>
    Flat = 1,

    /// <summary>Strong colours, each with its own white mark, so the colours can be told apart without seeing colour.</summary>
    Marked = 2,
}
