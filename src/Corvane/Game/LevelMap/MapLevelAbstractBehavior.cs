using Ludix.Core;

namespace Corvane.Game.LevelMap;

/// <summary>Base of a level button on the map: the level it stands for and its three looks.</summary>
public abstract class MapLevelAbstractBehavior : Component
{
    /// <summary>The 0-based level index.</summary>
    public int LevelId { get; protected set; }

    /// <summary>Sets the button up for a level: its number and the look of its state (completed, current, locked).</summary>
    public abstract void Init(int id);

    public abstract void OnButtonClicked();

    /// <summary>A completed level.</summary>
    protected abstract void InitOpen();

    /// <summary>A locked level.</summary>
    protected abstract void InitClose();

    /// <summary>The level to play next.</summary>
    protected abstract void InitCurrent();
}
