using Corvane.Game.Art;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Session;
using Ludix.AudioSystem;
namespace Corvane.Game.Content;

/// <summary>
/// Everything loaded from the content folder: the game data root, the board skins, the combo and board settings, the
/// generated art and the music, the screen layouts, and the problems found while loading.
/// </summary>
public sealed class GameContent
{
    public GameContent(GameData gameData, LevelSkinDatabase skins, ComboSettings combo, BoardSettings board, GeneratedArt art, IReadOnlyList<ContentMessage> messages)
    {
        GameData = gameData;
        Skins = skins;
        Combo = combo;
        Board = board;
        Art = art;
        Messages = messages;
    }

    /// <summary>The content of this run, set by the "Game Settings" start-up module.</summary>
    public static GameContent? Current
    {
        get => GameSession.FindCurrent<LoadedContent>()?.Content;
        set
        {
            if (value != null) GameSession.Current.Get<LoadedContent>().Content = value;
            else if (GameSession.FindCurrent<LoadedContent>() is { } loaded) loaded.Content = null;
        }
    }

    public GameData GameData { get; }

    public LevelSkinDatabase Skins { get; }

    public ComboSettings Combo { get; }

    public BoardSettings Board { get; }

    public GeneratedArt Art { get; }

    /// <summary>The scene music, a seamless loop.</summary>
    public AudioClip? Music { get; init; }

    public IReadOnlyList<ContentMessage> Messages { get; }

    /// <summary>The content folder's <see cref="ContentVersion"/>, empty when it could not be read.</summary>
    public string Version { get; set; } = string.Empty;

    /// <summary>Why <see cref="Version"/> could not be computed when the content was read ahead; reported when it is taken.</summary>
    public string? VersionProblem { get; set; }

    /// <summary>The screen layouts of the game scene, earliest first.</summary>
    public ScreenSize[] ScreenSizes { get; init; } = Array.Empty<ScreenSize>();

    /// <summary>The reward sets and the offers that give them.</summary>
    public RewardContent Rewards { get; init; } = new();
}
