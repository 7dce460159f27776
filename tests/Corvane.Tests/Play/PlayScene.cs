using System.Numerics;
using Corvane.Desktop;
using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Tests.Content;
using Corvane.Tests.LevelSystem;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.Scenes;
using Ludix.UI;

namespace Corvane.Tests.Play;

/// <summary>
/// A headless game scene with the shipped content: a clean save in a temporary folder, the tween driver, the "Game"
/// scene loaded for a session, and helpers that drive the real pointer (screen pixels) at slots and board cells.
/// Every static the play touches is reset on creation and on dispose.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    /// <summary>An empty scene that replaces the game's while the process restarts.</summary>
    private static readonly SceneDefinition stoppedScene = new("Stopped", static _ => { });

    private readonly string dataFolder;
    private readonly bool ownsDataFolder;
    private readonly bool clearSave;

    /// <summary>
    /// A game scene over a clean save in a new folder; with <paramref name="savedFolder"/>, over the save already in that
    /// folder (a start after a previous run), which is left in place. <paramref name="devPanel"/> links the developer
    /// panel's settings as the start-up module does.
    /// </summary>
    public PlayScene(ActiveSession? session = null, int seed = 7, float frameRate = 60f, bool load = true, string? savedFolder = null, Corvane.Game.Dev.DevPanelSettings? devPanel = null)
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        ResetStatics();
        Log = Ludix.Diagnostics.Log.Capture();
        ownsDataFolder = savedFolder == null;
        clearSave = savedFolder == null;
        dataFolder = savedFolder ?? Directory.CreateTempSubdirectory("corvane-play-").FullName;
        Application.PersistentDataPath = dataFolder;
        Host = new HeadlessHost(frameRate: frameRate);
        Content = Start(seed);
        if (devPanel != null) Corvane.Game.Dev.DevPanelEnabler.LinkSettings(devPanel);
        if (session != null) ActiveSession.SetSession(session);
        if (load) Load();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public GameContent Content { get; }

    public static LevelRepresentation Board => LevelController.LevelRepresentation!;

    public static LevelDockBehavior Dock => LevelController.Instance!.dockBehavior!;

    public static FloatingFigureBehavior Floating => FloatingFigureBehavior.Instance!;

    /// <summary>A page of the game scene.</summary>
    public static T Page<T>() where T : UIPage => UIController.GetPage<T>()!;

    public static UIGame Game => Page<UIGame>();

    public static UIRevivePopup Revive => Page<UIRevivePopup>();

    /// <summary>The result page on screen, or null.</summary>
    public static UIResultPage? ResultPage
    {
        get
        {
            foreach (var page in UIController.Pages)
            {
                if (page is UIResultPage { IsPageDisplayed: true } result) return result;
            }
            return null;
        }
    }

    /// <summary>Presses a widget with the pointer and lets go, as a click.</summary>
    public void Click(Component widget)
    {
        Host.PressPointer(UIKit.ScreenCenter(widget.GameObject.RectTransform!));
        Host.RunFrames(2);
        Host.ReleasePointer();
        Host.RunFrames(2);
    }

    public static Camera Camera => Ludix.Rendering.Camera.Main!;

    /// <summary>
    /// The start-up a process runs once: the surviving initializer and the game's own init modules (the save store, the
    /// tween driver, audio, vibration, currencies, lives, the content and the rest), over the repository's content.
    /// </summary>
    private GameContent Start(int seed)
    {
        var game = new CorvaneGame(new LaunchOptions { AutoSaveDelay = 0f, CleanSaveStart = clearSave, ContentFolder = ContentTests.RepositoryContent() });
        var initializer = new GameObject(Initializer.OBJECT_NAME).AddComponent<Initializer>();
        initializer.initSettings = game.InitSettings();
        initializer.Init();
        Initializer.InitModules();
        var content = GameContent.Current!;
        RandomSource.Seed(seed);
        Host.Engine.SetBuildList(new[] { GameScene.Definition, stoppedScene });
        return content;
    }

    /// <summary>
    /// Stops the game as the sign-out rebuild does before it starts again: the surviving start-up objects are destroyed by
    /// name, the game scene is replaced by an empty one, and every static goes through the cold-start list.
    /// </summary>
    public void StopInProcess()
    {
        GameObject.Destroy(GameObject.Find(LudixCallbackReciever.OBJECT_NAME));
        GameObject.Destroy(GameObject.Find(Initializer.OBJECT_NAME));
        GameObject.Destroy(GameObject.Find(NetworkCheckPopup.OBJECT_NAME));
        SceneManager.LoadScene(stoppedScene.Name);
        Host.RunFrames(2);
        StaticReset.ResetAll();
    }

    /// <summary>Runs the start-up again in this process, over the same data folder.</summary>
    public void StartInProcess(int seed = 7) => Start(seed);

    /// <summary>Loads (or reloads) the game scene and runs until the overlay is gone and the start animation has ended.</summary>
    public void Load()
    {
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        Host.RunFrames(2);
        Host.Advance(0.6f);
        Assert.True(Host.RunUntil(() => !LevelController.IsAnimationPlaying, 5f), "the start animation did not end");
    }

    /// <summary>Runs until any popup (the adventure target popup) has closed.</summary>
    public void WaitForPopups() => Assert.True(Host.RunUntil(() => !UIGame.IsBoardInputBlocked, 5f), "a popup stayed open");

    public static Vector2 ScreenOf(Vector3 world) => Camera.WorldToScreenPoint(world);

    public static Vector3 CellCentre(int x, int y) => Board.LevelMatrix[x, y].Transform.Position;

    public static Vector2 SlotScreen(int slot) => ScreenOf(Dock.Elements[slot].Transform.Position);

    /// <summary>Where the pointer must be for the slot's figure, once lifted, to have its cell (0, 0) over the board cell.</summary>
    public static Vector2 PointerFor(int slot, int x, int y) =>
        ScreenOf(Floating.GetPointerWorldPositionFor(Dock.Elements[slot].Figure!, CellCentre(x, y)));

    /// <summary>Puts these figures into the dock (red), replacing the dealt ones.</summary>
    public static void Deal(params LevelFigure[] figures)
    {
        for (var i = 0; i < figures.Length; i++) Dock.Elements[i].SetFigure(figures[i], ElementSpriteType.Red);
    }

    /// <summary>Presses a slot and holds for a few frames (the pick and its lift).</summary>
    public void Press(int slot)
    {
        Host.PressPointer(SlotScreen(slot));
        Host.RunFrames(8);
    }

    /// <summary>Moves the held pointer to a screen point over several frames, as a hand would.</summary>
    public void MoveTo(Vector2 target, int frames = 10)
    {
        var start = Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Host.MovePointer(Vector2.Lerp(start, target, i / (float)frames));
            Host.RunFrames(1);
        }
        Host.RunFrames(2);
    }

    public void Release()
    {
        Host.ReleasePointer();
        Host.RunFrames(2);
    }

    /// <summary>Drags the slot's figure so that its cell (0, 0) lands on the board cell, and lets go.</summary>
    public void DragAndDrop(int slot, int x, int y)
    {
        var target = PointerFor(slot, x, y);
        Press(slot);
        MoveTo(target);
        Release();
    }

    /// <summary>Fills the board cells marked 'X' (rows top first) with plain blocks.</summary>
    public static void Fill(params string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            var y = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] == 'X') Board.LevelMatrix[x, y].PlaceElement(LevelController.GetElementSprite(ElementSpriteType.Blue), null);
            }
        }
    }

    /// <summary>Figures from rows of 'X' and '.', top row first.</summary>
    public static LevelFigure Figure(params string[] rows) => FigureText.Parse(0, rows);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public static void ResetStatics()
    {
        GameStatics.Reset();
        PointerOverride.Clear();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        Log.Dispose();
        Ludix.Diagnostics.Log.ConsoleEnabled = true;
        if (!ownsDataFolder) return;
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
