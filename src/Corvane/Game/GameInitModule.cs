using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules;
using Corvane.Modules.Skins;
using Ludix.AudioSystem;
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

    /// <summary>The start's synthesised sounds by name, shared with the audio module; synthesised anew when unset.</summary>
    public IReadOnlyDictionary<string, AudioClip>? sounds;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent() => Load(contentFolder ?? Application.ContentPath, sounds);

    public static GameContent Load(string contentFolder, IReadOnlyDictionary<string, AudioClip>? sounds = null)
    {
        var content = ContentLoader.Load(contentFolder, sounds);
        try
        {
            content.Version = ContentVersion.Compute(contentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ludix.Diagnostics.Log.Warning($"[Content]: the content version could not be computed ({e.Message}); games are not recorded.");
        }
        GameContent.Current = content;
        GameData.Init(content.GameData);
        LevelSkinSelection.Database = content.Skins;
        // The cloud merge of the start runs before any scene has a skin controller.
        SkinController.UseDatabases(SkinScene.HandlerOf(content));
        return content;
    }
}
