using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using HostSdk;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Overlay;
using Ludix.Scenes;
using Ludix.Timing;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace SaveCrashChild;

/// <summary>
/// One device of the purchase tests: the game's save, coins and account records, its purchase flow and event router,
/// the online start's order of calls, and the real host SDK (behind <see cref="HeldPurchaseBridge"/>) talking to real
/// host services. The menu and the loading screen are left out, so a start takes a few milliseconds. <see cref="Kill"/>
/// drops everything as a dead process would and <see cref="Start"/> runs a new process on the same data folder; a
/// sign-out goes through the game's own account service and its in-process rebuild.
/// </summary>
public sealed class PurchaseGame : IDisposable
{
    public const string SCENE = "Game";

    /// <summary>The shortest frame while pumping: shorter ones would let the engine's clock run ahead of the wall clock.</summary>
    private const double MINIMUM_FRAME_SECONDS = 0.0002;

    // Drawing the coin icon is most of a start's cost; the many starts of a run share one.
    private static readonly Lazy<Ludix.Rendering.Sprite> coinIcon = new(ProgressIconFactory.CreateCoin);

    private readonly PurchaseGameSetup setup;
    private HeadlessHost? host;
    private SdkEventHandler? readyHandler;
    private bool rebuilt;
    private string? answered;
    private int generation;

    public PurchaseGame(PurchaseGameSetup setup)
    {
        this.setup = setup;
        BaseSaveWrapper.ActiveWrapper = new DeadProcessSaveWrapper(() => Dead);
    }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("The game is not running.");

    /// <summary>The bridge of the running start; null before the first start and after a kill.</summary>
    public HeldPurchaseBridge? Bridge { get; private set; }

    /// <summary>The flow's real-time clock: it starts at 0 with each process, and only the test moves it.</summary>
    public ManualClock Clock { get; private set; } = new();

    /// <summary>The SDK reported ready in this start (after sign-in and the first cloud merge).</summary>
    public bool Ready { get; private set; }

    /// <summary>The process died in the middle of a frame; nothing more of it reaches the disk (see <see cref="DeadProcessSaveWrapper"/>) or the SDK.</summary>
    public bool Dead { get; private set; }

    /// <summary>Where the process dies at the next finish of a delivered transaction.</summary>
    public FinishDeath NextFinishDeath { get; set; }

    /// <summary>What dying at a finish does; by default the process stops here and the test calls <see cref="Kill"/>.</summary>
    public Action<string>? DeathAtFinish { get; set; }

    /// <summary>Who answers the sign-in sheet when the SDK shows it.</summary>
    public PlayerAccount? SignInAs { get; set; }

    /// <summary>The player's toasts of every start, in order.</summary>
    public List<string> Messages { get; } = new();

    public PurchaseFlow Flow => PurchaseEventHandler.Flow;

    public AccountSave Account => HostAccountData.Get()!;

    public static int Coins => CurrencyController.Get(CurrencyType.Coins);

    public string? OpenSheet => NativeSurface.Current?.OpenSheetId;

    /// <summary>A new process on the device's data folder: the game loads its save and starts the SDK (call <see cref="WaitForReady"/>).</summary>
    public void Start()
    {
        Stop();
        host = new HeadlessHost();
        host.Engine.SetBuildList([new SceneDefinition(SCENE, _ => rebuilt = true)]);
        Clock = new ManualClock();
        Boot();
    }

    /// <summary>The process dies between two frames: no quit, no pause, no save; the next <see cref="Start"/> begins from the disk.</summary>
    public void Kill()
    {
        Stop();
        Dead = false;
    }

    /// <summary>
    /// Kills the game and reads what its save file holds, as the next start would load it: the coins and the processed
    /// transaction keys. The game stays stopped.
    /// </summary>
    public (int Coins, List<string> ProcessedTransactions) ReadSave()
    {
        Stop();
        Dead = false;
        host = new HeadlessHost();
        try
        {
            Application.PersistentDataPath = setup.DataFolder;
            StaticReset.ResetAll();
            LoadGameState();
            return (Coins, new List<string>(Account.ProcessedTransactions ?? []));
        }
        finally
        {
            Stop();
        }
    }

    /// <summary>Runs frames until the SDK is ready, answering its sign-in and terms sheets as <see cref="SignInAs"/>.</summary>
    public bool WaitForReady(double seconds = 15) => Pump(() =>
    {
        AnswerStartSheets();
        return Ready;
    }, seconds);

    /// <summary>
    /// Signs out through the game's account service (it uploads first), which rebuilds the game in this process; the
    /// new start then signs in as <paramref name="next"/>. False when the sign-out did not go through.
    /// </summary>
    public bool SignOut(PlayerAccount next)
    {
        SignInAs = next;
        rebuilt = false;
        HostAccountService.RequestLogout();
        if (!Pump(() => rebuilt || !HostAccountService.IsLoggingOut, 10) || !rebuilt) return false;
        ForgetStart();
        Boot();
        return true;
    }

    /// <summary>Runs frames (the SDK works on its threads meanwhile) until the condition holds, the process dies or time runs out.</summary>
    public bool Pump(Func<bool> until, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (true)
        {
            if (until()) return true;
            var now = watch.Elapsed.TotalSeconds;
            if (Dead || now >= seconds) return false;
            // The engine's clock follows the wall clock here, so the game's own real-time waits last as long as they say.
            if (now - last >= MINIMUM_FRAME_SECONDS)
            {
                Host.Step((float)(now - last));
                last = now;
            }
            Thread.Yield();
        }
    }

    /// <summary>Runs a few frames so that what the SDK already sent is handled.</summary>
    public void Settle(int frames = 3)
    {
        for (var i = 0; i < frames && !Dead; i++) Host.RunFrames(1);
    }

    /// <summary>Presses a button of the open sheet with the pointer; false when the sheet has no such button.</summary>
    public bool Press(string button)
    {
        Host.RunFrames(1);
        var surface = NativeSurface.Current;
        if (surface == null || !surface.TryGetButtonCenter(button, out var at)) return false;
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(1);
        return true;
    }

    /// <summary>Moves the flow's clock, a second at a time so each of its timers is looked at.</summary>
    public void Wait(double seconds)
    {
        for (var left = seconds; left > 0 && !Dead; left -= 1)
        {
            Clock.Advance(Math.Min(1, left));
            PurchaseEventHandler.Tick();
        }
    }

    public void Dispose()
    {
        Stop();
        NuvaroSdkLudix.BridgeFactory = null;
        BaseSaveWrapper.ActiveWrapper = new DefaultSaveWrapper();
    }

    private void Stop()
    {
        ForgetStart();
        NuvaroSdkLudix.ResetForColdStart();
        StaticReset.ResetAll();
        LudixMainThreadDispatcher.ForgetMainThread();
        NativeSurface.ClearPending();
        host?.Dispose();
        host = null;
    }

    private void ForgetStart()
    {
        if (readyHandler != null) NuvaroSdkLudix.OnEvent -= readyHandler;
        readyHandler = null;
        Ready = false;
        Bridge = null;
    }

    /// <summary>The start as the game's loading and bootstrap run it, without the screens.</summary>
    private void Boot()
    {
        answered = null;
        Application.PersistentDataPath = setup.DataFolder;
        Application.StreamingAssetsPath = setup.StreamingAssets;
        StaticReset.ResetAll();
        NuvaroSdkLudix.ResetForColdStart();
        LudixMainThreadDispatcher.ForgetMainThread();
        NativeSurface.ClearPending();
        if (SceneManager.ActiveScene.Name != SCENE) SceneManager.LoadScene(0);
        Host.RunFrames(1);
        // The game's initializer makes the pointer's event system again after a rebuild destroyed it.
        Ludix.UI.EventSystem.EnsureExists();

        LoadGameState();

        var config = HostConfig.Load(Read(HostSettings.SdkConfigRelativePath));
        var rewards = RewardCatalog.Load(Read(HostSettings.RewardCatalogRelativePath));
        if (!config.IsValid || !rewards.IsValid) throw new InvalidOperationException("The shipped online configuration does not load.");
        HostRuntime.Configure(config, rewards, ProductGrantCatalog.Load(Read(HostSettings.ProductRewardsRelativePath), rewards), null);

        generation = HostSettings.NextSessionGeneration();
        CloudGate.BeginAttempt(HostAccountData.PeekAccountKey(), generation);
        NuvaroSdkEventRouter.Subscribe(generation);
        var attempt = generation;
        readyHandler = (name, _) =>
        {
            // After the router has rebound the cloud gate, as the bootstrap's own ready does.
            if (name != SdkEvents.BootstrapReady || Ready) return;
            Ready = true;
            if (SignInAs != null && HostAccountData.CurrentUserId().Length > 0) SignInAs.Created = true;
            CloudGate.OnReady(attempt);
        };
        NuvaroSdkLudix.OnEvent += readyHandler;
        HostLifecycle.EnsureExists();
        LudixMainThreadDispatcher.EnsureExists();
        PurchaseEventHandler.Use(new PurchaseFlowContext
        {
            Clock = Clock,
            Sdk = new GameSdk(this),
            Toast = Messages.Add,
            RefreshLives = static () => { },
        });

        NuvaroSdkLudix.BridgeFactory = () => Bridge = new HeldPurchaseBridge(new HostSdkBridge(setup.SdkOptions(setup.DataFolder)));
        if (!NuvaroSdkLudix.Initialize(config.RawJson) || !NuvaroSdkLudix.InstallBuiltinUi()) throw new InvalidOperationException("The host SDK did not start.");
        NuvaroSdkLudix.SetSnapshotProvider(new HostSnapshotProvider(generation));
        NuvaroSdkLudix.Bootstrap();
    }

    /// <summary>
    /// What the init modules load before the online start: the save, the coins and the lives. The in-process purchase
    /// rig loads the same state this way.
    /// </summary>
    public static void LoadGameState()
    {
        SaveController.Load(0f);
        CurrencyController.Init(new CurrencyDatabase
        {
            currencies =
            [
                new Currency
                {
                    currencyType = CurrencyType.Coins,
                    defaultAmount = ProgressContent.DEFAULT_COINS,
                    icon = coinIcon.Value,
                    data = new CurrencyData { displayAlways = true },
                },
            ],
        });
        LivesSystem.Init(new LivesData());
    }

    private string Read(string relativePath) => File.ReadAllText(Path.Combine(setup.StreamingAssets, relativePath));

    /// <summary>Answers each start sheet once, as a player would: typing twice into a field would spoil its text.</summary>
    private void AnswerStartSheets()
    {
        var open = OpenSheet;
        if (open != answered) answered = null;
        if (open == null || open == answered) return;
        if (open == "sign_in" && SignInAs is { } account)
        {
            answered = open;
            Fill("name", account.Name);
            Fill("password", account.Password);
            Press(account.Created ? "sign_in" : "create_account");
        }
        else if (open == "terms")
        {
            answered = open;
            Press("accept");
        }
    }

    private void Fill(string field, string text)
    {
        Host.RunFrames(1);
        if (!NativeSurface.Current!.TryGetFieldCenter(field, out var at)) return;
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(1);
        Host.Type(text);
        Host.RunFrames(1);
    }

    /// <summary>The process dies right after the grant: what the flow does next stays in this frame, and the SDK hears nothing more.</summary>
    private void DieAt(string transactionKey)
    {
        Dead = true;
        if (DeathAtFinish != null)
        {
            DeathAtFinish(transactionKey);
            return;
        }
        NuvaroSdkLudix.ResetForColdStart();
    }

    /// <summary>The flow's SDK: the game's facade, with this start's readiness and the death at a finish.</summary>
    private sealed class GameSdk(PurchaseGame game) : IPurchaseSdk
    {
        public bool IsReady => game.Ready && !game.Dead;

        public bool IsSignedIn => HostAccountData.IsSignedIn();

        public string CurrentUserId => HostAccountData.CurrentUserId();

        public bool CanUsePayments() => NuvaroSdkLudix.CanUsePayments();

        public bool StartConsumablePurchase(string productId, string clientPurchaseId) => NuvaroSdkLudix.StartConsumablePurchase(productId, clientPurchaseId);

        public void FinishPurchase(string transactionKey, bool localHandled)
        {
            if (game.Dead) return;
            var death = localHandled ? game.NextFinishDeath : FinishDeath.None;
            if (death != FinishDeath.None) game.NextFinishDeath = FinishDeath.None;
            if (death != FinishDeath.BeforeTheSdkHearsIt) NuvaroSdkLudix.FinishPurchase(transactionKey, localHandled);
            if (death == FinishDeath.None) return;
            // The SDK reports the server's answer on its own thread, into the held events, while this one waits.
            if (death == FinishDeath.AfterTheServerFinishedIt) WaitForFinished(transactionKey);
            game.DieAt(transactionKey);
        }

        private void WaitForFinished(string transactionKey)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < deadline && game.Bridge?.Holds(SdkEvents.PurchaseFinished, "transactionKey", transactionKey) != true) Thread.Sleep(1);
        }
    }
}
