using Corvane.Game.Controllers;

namespace Corvane.Game.LevelMap;

/// <summary>
/// The adventure map of this run as the menu's pages see it: the menu scene's <see cref="MapController"/>, the number
/// of levels and the level save it opens on, and whether it takes the pointer now.
/// </summary>
public sealed class AdventureMap
{
    public MapController? Controller { get; set; }

    public int AmountOfLevels { get; set; }

    public LevelSave? LevelSave { get; set; }

    public bool ScrollEnabled { get; set; }
}
