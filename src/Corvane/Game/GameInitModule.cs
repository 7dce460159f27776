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

    /// <summary>
    /// The content read ahead on a worker (<see cref="Read"/>) while the loading screen shows; the module takes it instead
    /// of reading the folder, once: a later run of the module reads anew.
    /// </summary>
    public Task<GameContent>? preloaded;

    public override void CreateComponent()
    {
        var ahead = preloaded;
        preloaded = null;
        // A read that failed ahead fails here, as a read in place would.
        Apply(ahead != null ? ahead.GetAwaiter().GetResult() : Read(contentFolder ?? Application.ContentPath, sounds));
    }

    /// <summary>Begins reading the content on a worker, for <see cref="CreateComponent"/> to take.</summary>
    public GameInitModule Preload()
    {
        var folder = contentFolder ?? Application.ContentPath;
        var named = sounds;
        preloaded = Task.Run(() => Read(folder, named));
        return this;
    }

    public static GameContent Load(string contentFolder, IReadOnlyDictionary<string, AudioClip>? sounds = null) => Apply(Read(contentFolder, sounds));

    /// <summary>Reads the folder and its version without writing the log or touching the game's state.</summary>
    public static GameContent Read(string contentFolder, IReadOnlyDictionary<string, AudioClip>? sounds = null)
    {
        var content = ContentLoader.Read(contentFolder, sounds);
        try
        {
            content.Version = ContentVersion.Compute(contentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            content.VersionProblem = e.Message;
        }
        return content;
    }

    /// <summary>Logs what the read found and makes the content the game's data.</summary>
    public static GameContent Apply(GameContent content)
    {
        ContentLoader.WriteMessages(content);
        if (content.VersionProblem is { } problem)
        {
            Ludix.Diagnostics.Log.Warning($"[Content]: the content version could not be computed ({problem}); games are not recorded.");
        }
        GameContent.Current = content;
        GameData.Init(content.GameData);
        LevelSkinSelection.Database = content.Skins;
        // The cloud merge of the start runs before any scene has a skin controller.
        SkinController.UseDatabases(SkinScene.HandlerOf(content));
        return content;
    }
}
