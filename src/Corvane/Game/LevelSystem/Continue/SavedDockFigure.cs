namespace Corvane.Game.LevelSystem.Continue;

/// <summary>
/// One dock slot of a kept Classic game: whether it still holds an unused figure, and that figure's shape (its box and
/// its cells as 'X' and '.', rows from the bottom) and colour. The shape is kept rather than a catalogue index, so a
/// kept game survives a change of the figure catalogue.
/// </summary>
public sealed class SavedDockFigure
{
    public bool isActive;

    public int width;

    public int height;

    public string shape = string.Empty;

    public int color;

    public string name = string.Empty;
}
