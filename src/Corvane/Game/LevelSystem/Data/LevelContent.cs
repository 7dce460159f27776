namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// The content the level system was given for this session: the game data and the board skins. A cold start drops it;
/// the next content load fills it again.
/// </summary>
public sealed class LevelContent
{
    public GameData? GameData { get; set; }

    public LevelSkinDatabase? SkinDatabase { get; set; }
}
