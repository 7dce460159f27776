namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// The content the level system was given for this session: the game data, the board skins and the board animations
/// by name. A cold start drops it; the next content load fills it again.
/// </summary>
public sealed class LoadedContent
{
    public GameData? GameData { get; set; }

    public LevelSkinDatabase? SkinDatabase { get; set; }

    /// <summary>The builders of the named board animations.</summary>
    public Dictionary<string, Func<LevelAnimation>> Animations { get; } = new(StringComparer.Ordinal);
}
