using Corvane.Modules.Session;
using Corvane.Modules.Skins;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// The board skin a level is drawn in: the selection of the scene's skin controller, else (a board built without a
/// scene, as tools and tests do) the loaded database's default skin.
/// </summary>
public static class LevelSkinSelection
{
    /// <summary>The loaded board skins, set by the content module.</summary>
    public static LevelSkinDatabase? Database
    {
        get => GameSession.Current.Get<LevelContent>().SkinDatabase;
        set => GameSession.Current.Get<LevelContent>().SkinDatabase = value;
    }

    public static LevelSkinData GetSelectedSkin() =>
        SkinController.Instance?.GetSelectedSkin<LevelSkinData>() ?? Database?.GetSkin(0) ?? throw new InvalidOperationException("No board skin is loaded.");

    public static void Reset() => Database = null;
}
