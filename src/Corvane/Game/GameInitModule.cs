using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules;
using Ludix.Core;

namespace Corvane.Game;

/// <summary>
/// The "Game Settings" start-up module: loads the content folder, makes it the game's data (<see cref="GameData.Data"/>,
/// <see cref="GameContent.Current"/>) and hands the board skins to their provider.
/// </summary>
[RegisterModule(MODULE_NAME)]
public sealed class GameInitModule : InitModule
{
    public const string MODULE_NAME = "Game Settings";

    /// <summary>The content folder; the one shipped beside the executable unless set.</summary>
    public string? contentFolder;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent() => Load(contentFolder ?? Application.ContentPath);

    public static GameContent Load(string contentFolder)
    {
        var content = ContentLoader.Load(contentFolder);
        GameContent.Current = content;
        GameData.Init(content.GameData);
        LevelSkinSelection.Database = content.Skins;
        return content;
    }
}
