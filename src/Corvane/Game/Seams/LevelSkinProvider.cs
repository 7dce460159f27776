using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.Seams;

/// <summary>
/// Answers the selected board skin until the skin controller arrives: the skin set with <see cref="Select"/>, else the
/// database's default skin (index 0).
/// </summary>
public static class LevelSkinProvider
{
    private static LevelSkinData? selected;

    public static LevelSkinDatabase? Database { get; set; }

    public static void Select(LevelSkinData? skin) => selected = skin;

    public static LevelSkinData GetSelectedSkin() =>
        selected ?? Database?.GetSkinData(0) ?? throw new InvalidOperationException("No board skin is loaded.");

    public static void Reset()
    {
        selected = null;
        Database = null;
    }
}
