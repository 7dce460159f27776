using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.Controllers;

/// <summary>The names of the two play scenes and the session the game scene plays when none was chosen.</summary>
public static class GameConsts
{
    public const string SCENE_GAME = "Game";
    public const string SCENE_MENU = "Menu";

    /// <summary>A classic game: what the game scene plays when it is opened without a session.</summary>
    public static ActiveSession DEFAULT_SESSION_MODE => new(GameMode.Classic, 0);
}
