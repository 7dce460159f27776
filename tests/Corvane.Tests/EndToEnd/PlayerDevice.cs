using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Tests.Online;
using HostSdk;
using Ludix.Overlay;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Tests.EndToEnd;

/// <summary>
/// One "device": the real game on the headless host with a data folder of its own and our host SDK (its files in that
/// folder, as the desktop build keeps them) talking to the test's server. Everything a player does goes through the
/// pointer and the keyboard: the game's buttons, the SDK's sheets and their fields. Waits run frames while real time
/// passes, bounded by generous wall-clock limits.
/// </summary>
internal sealed class PlayerDevice : IDisposable
{
    public const float WAIT_SECONDS = 30f;

    /// <param name="dataFolder">A folder the test keeps, to start this "device" again after a kill; a temporary one when null.</param>
    public PlayerDevice(IServicesEndpoint endpoint, string? dataFolder = null)
    {
        Online = new OnlineStart(dataFolder: dataFolder);
        Online.BridgeFactory = () => new HostSdkBridge(new HostSdkOptions
        {
            Endpoint = endpoint,
            DataDirectory = Ludix.Core.Application.PersistentDataPath,
            RetryDelay = TimeSpan.FromMilliseconds(100),
            MaximumRetryDelay = TimeSpan.FromMilliseconds(200),
        });
    }

    public OnlineStart Online { get; }

    public Ludix.Hosting.HeadlessHost Host => Online.Startup.Host;

    public string DataFolder => Online.Startup.DataFolder;

    public IEnumerable<string> Log => Online.Startup.Log.Entries.Select(static e => e.Message);

    public static int Coins => CurrencyController.Get(CurrencyType.Coins);

    public static int MaxLevel => SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex;

    public static int HighScore => SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore;

    public void Start() => Online.Start();

    public bool PumpUntil(Func<bool> condition, float wallSeconds = WAIT_SECONDS) => Online.PumpUntil(condition, wallSeconds);

    public void Require(Func<bool> condition, string what, float wallSeconds = WAIT_SECONDS) =>
        Assert.True(PumpUntil(condition, wallSeconds), what + "\n" + string.Join("\n", Log.TakeLast(25)));

    public void WaitForSheet(string sheet) => Require(() => NativeSurface.Current?.OpenSheetId == sheet, "the sheet " + sheet + " never opened");

    /// <summary>Presses a button of the open SDK sheet once it takes presses.</summary>
    public void PressSheet(string button)
    {
        var at = System.Numerics.Vector2.Zero;
        Require(() => NativeSurface.Current!.TryGetButtonCenter(button, out at), "the sheet has no button " + button);
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(2);
    }

    /// <summary>Clicks into a field of the open sheet and types.</summary>
    public void FillSheet(string field, string text)
    {
        Assert.True(NativeSurface.Current!.TryGetFieldCenter(field, out var at), "the sheet has no field " + field);
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(2);
        Host.Type(text);
        Host.RunFrames(1);
    }

    /// <summary>Presses a game button (it must be on screen and take presses by then).</summary>
    public void Click(Button? button)
    {
        Assert.NotNull(button);
        Require(() => button.IsActiveAndEnabled && button.IsInteractable, "the button " + button.GameObject.Name + " never took presses");
        Online.Click(button);
    }

    /// <summary>The sign-in sheet answered with a name and password (a new account accepts the terms), then the menu with the cloud gate open.</summary>
    public void SignIn(string name, string password, bool create)
    {
        WaitForSheet("sign_in");
        FillSheet("name", name);
        FillSheet("password", password);
        PressSheet(create ? "create_account" : "sign_in");
        if (create)
        {
            WaitForSheet("terms");
            PressSheet("accept");
        }
        Require(() => MenuController.IsInteractive && CloudGate.IsOpen, "the menu never came after sign-in with the cloud gate open");
    }

    /// <summary>Settings from the menu's gear, Sign out, the in-process rebuild, and the sign-in sheet again.</summary>
    public void SignOut()
    {
        Click(UIController.GetPage<Corvane.Game.UI.UIMainMenu>()!.settingsButton);
        var settings = UIController.GetPage<Corvane.Game.Settings.UISettings>()!;
        Require(() => settings.IsOpened, "settings never opened");
        Host.Advance(Corvane.Game.Settings.UISettings.ANIMATION_DURATION + 0.1f);
        Click(settings.logoutButton);
        ConfirmSignOut();
        WaitForSheet("sign_in");
    }

    /// <summary>Answers the sign-out's question, asked once the cloud holds the progress, with Sign out.</summary>
    public void ConfirmSignOut()
    {
        Require(() => Corvane.Game.Settings.UISignOutQuestionPopUp.Shown != null, "the sign-out never asked");
        Host.Advance(Corvane.Game.Settings.UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        Click(Corvane.Game.Settings.UISignOutQuestionPopUp.Shown!.confirmButton);
    }

    /// <summary>The account's cloud outbox: clean once the server holds everything this device marked.</summary>
    public bool CloudClean => new CloudOutbox(DataFolder, HostAccountData.CurrentUserId()).Read() is { Dirty: false, Version: not null };

    /// <summary>Drops the process state as it is (no quit, no pause, no save): a kill.</summary>
    public void Dispose() => Online.Dispose();
}
