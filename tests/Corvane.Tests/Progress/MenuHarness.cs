using Corvane.Desktop;
using Corvane.Game;
using Corvane.Game.Controllers;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Corvane.Tests.Content;
using Corvane.Tests.Save;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Scenes;
using Ludix.UI;

namespace Corvane.Tests.Progress;

/// <summary>
/// The menu scene in a headless host with the shipped content, coins and lives over a real save file and a wall clock
/// the test moves; <see cref="Restart"/> saves, forgets every static and starts again from the file.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    private readonly SaveFolder folder = new();

    public MenuHarness()
    {
        StaticReset.ResetAll();
        Host = new HeadlessHost();
        Now = ProgressFixture.Start;
        Boot();
    }

    public HeadlessHost Host { get; }

    public DateTime Now { get; set; }

    public SaveFolder Folder => folder;

    /// <summary>
    /// Looked up anew on each use, because a restart loads the scene again and a page kept from
    /// before it belongs to the old one.
    /// </summary>
    public static UIMainMenu Menu => UIController.GetPage<UIMainMenu>()!;

    public static UIAddLivesPanel LivesPanel => UIController.GetPage<UIAddLivesPanel>()!;

    public static UIRewardsConfirmation Confirmation => UIController.GetPage<UIRewardsConfirmation>()!;

    public void Advance(TimeSpan span, float frameSeconds = 0.1f)
    {
        // The wall clock moves before the frames run, so that those frames already see the new
        // time.
        Now += span;
        Host.Advance(frameSeconds);
    }

    public void Click(Button button)
    {
        // The click goes through the pointer at the button's centre on screen, with frames between
        // press and release so that the interface can handle each of them.
        var at = UIKit.ScreenCenter(button.GameObject.RectTransform!);
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(2);
    }

    public void Restart(TimeSpan closedFor = default)
    {
        Assert.True(SaveController.Save(forceSave: true));
        foreach (var name in new[] { LudixCallbackReciever.OBJECT_NAME, Initializer.OBJECT_NAME, LivesRoutineHost.OBJECT_NAME, NetworkCheckPopup.OBJECT_NAME }) GameObject.Destroy(GameObject.Find(name));
        Host.RunFrames(1);
        StaticReset.ResetAll();
        Now += closedFor;
        Boot();
    }

    private void Boot()
    {
        WallClock.Source = () => Now;
        // The game's own init modules, over the save file the harness keeps and the repository's content.
        var initializer = new GameObject(Initializer.OBJECT_NAME).AddComponent<Initializer>();
        initializer.initSettings = new CorvaneGame(new LaunchOptions { AutoSaveDelay = 0f, ContentFolder = ContentTests.RepositoryContent() }).InitSettings();
        initializer.Init();
        Initializer.InitModules();
        Host.Engine.SetBuildList(new[] { MenuScene.Definition(), GameScene.Definition });
        SceneManager.LoadScene(GameConsts.SCENE_MENU);
        Host.RunFrames(2);
        Assert.True(Host.RunUntil(() => Menu.IsPageDisplayed && !Overlay.IsActive, 5f), "the menu did not open");
    }

    public void Dispose()
    {
        Host.Dispose();
        StaticReset.ResetAll();
        folder.Dispose();
    }
}
