using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Settings;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using HostSdk;
using HostServices;
using Ludix.Overlay;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>
/// Accounts and the cloud save through the whole game: our host SDK against a real host services server on loopback
/// over TLS, each "device" a game data folder of its own.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CloudAccountTests
{
    private const string PASSWORD = "correct horse battery";

    private static Task<HostServer> Server(string folder, string url = "https://127.0.0.1:0") =>
        HostServer.StartAsync(new HostServerOptions { DataDirectory = folder, Url = url, PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS, Throttle = HostThrottleOptions.None });

    /// <summary>A start whose SDK keeps its files in the game's data folder, as the desktop build does.</summary>
    private static OnlineStart Device(IServicesEndpoint endpoint, string? dataFolder = null)
    {
        var online = new OnlineStart(dataFolder: dataFolder);
        online.BridgeFactory = () => new HostSdkBridge(new HostSdkOptions
        {
            Endpoint = endpoint,
            DataDirectory = Ludix.Core.Application.PersistentDataPath,
            RetryDelay = TimeSpan.FromMilliseconds(100),
            MaximumRetryDelay = TimeSpan.FromMilliseconds(200),
        });
        return online;
    }

    private static void WaitForSheet(OnlineStart online, string sheet) =>
        Assert.True(online.PumpUntil(() => NativeSurface.Current?.OpenSheetId == sheet, 15f), sheet + " never opened");

    private static void Press(OnlineStart online, string button)
    {
        Assert.True(NativeSurface.Current!.TryGetButtonCenter(button, out var at), "no button " + button);
        online.Startup.Host.PressPointer(at);
        online.Startup.Host.RunFrames(2);
        online.Startup.Host.ReleasePointer(at);
        online.Startup.Host.RunFrames(2);
    }

    private static void Fill(OnlineStart online, string field, string text)
    {
        Assert.True(NativeSurface.Current!.TryGetFieldCenter(field, out var at), "no field " + field);
        online.Startup.Host.PressPointer(at);
        online.Startup.Host.RunFrames(2);
        online.Startup.Host.ReleasePointer(at);
        online.Startup.Host.RunFrames(2);
        online.Startup.Host.Type(text);
        online.Startup.Host.RunFrames(1);
    }

    /// <summary>Answers the sign-in sheet with a name (creating the account when asked) or as a guest, accepts the terms of a new account, waits for the menu.</summary>
    private static void SignIn(OnlineStart online, string? name, bool create = false)
    {
        WaitForSheet(online, "sign_in");
        if (name == null)
        {
            Press(online, "guest");
        }
        else
        {
            Fill(online, "name", name);
            Fill(online, "password", PASSWORD);
            Press(online, create ? "create_account" : "sign_in");
        }
        if (name == null || create)
        {
            WaitForSheet(online, "terms");
            Press(online, "accept");
        }
        Assert.True(online.PumpToMenu(), "the menu never came");
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen), "the first merge never opened the cloud gate");
    }

    private readonly record struct Progress(int Coins, int MaxLevel, int HighScore);

    private static Progress Current() => new(
        CurrencyController.Get(CurrencyType.Coins),
        SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex,
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore);

    /// <summary>Progress as a finished level makes it: saved on disk at once, and a business save marked for the cloud.</summary>
    private static Progress MakeProgress(int coins, int maxLevel, int highScore)
    {
        CurrencyController.Add(CurrencyType.Coins, coins);
        SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = maxLevel;
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = highScore;
        SaveController.Save(forceSave: true);
        HostCloudMarks.Business("level_complete");
        return Current();
    }

    private static void PressSignOut(OnlineStart online)
    {
        UISettings.Open();
        Assert.True(online.PumpUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true));
        online.Startup.Host.Advance(UISettings.ANIMATION_DURATION + 0.1f);
        online.Click(UIController.GetPage<UISettings>()!.logoutButton);
        Assert.True(online.PumpUntil(() => UISignOutQuestionPopUp.Shown != null), "the sign-out never asked");
        online.Startup.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        online.Click(UISignOutQuestionPopUp.Shown!.confirmButton);
    }

    [Fact]
    public async Task Progress_made_just_before_sign_out_reaches_the_account_on_another_data_folder_and_the_next_account_starts_from_its_own()
    {
        await using var server = await Server(Directory.CreateTempSubdirectory("corvane-services-").FullName);
        var endpoint = new FixedServicesEndpoint(new ServicesAddress(server.BaseUrl, server.Pin));
        Progress ofMira;
        using (var first = Device(endpoint))
        {
            first.Start();
            SignIn(first, "Mira", create: true);
            var mira = HostAccountData.CurrentUserId();
            var fresh = Current();
            ofMira = MakeProgress(coins: 1234, maxLevel: 6, highScore: 4321);
            Assert.Equal(new Progress(fresh.Coins + 1234, 6, 4321), ofMira);

            // Signed out in the same frame: the sign-out itself has to get the progress to the cloud first.
            PressSignOut(first);
            WaitForSheet(first, "sign_in");
            Assert.DoesNotContain(first.Startup.Log.Entries, e => e.Message.Contains("host_logout_upload_unconfirmed", StringComparison.Ordinal));
            Assert.Contains(first.Startup.Log.Entries, e => e.Message.Contains("host_rebuild_in_process", StringComparison.Ordinal));

            // A new guest on this folder starts from its own progress: nothing of Mira's is left in the local save.
            SignIn(first, name: null);
            Assert.NotEqual(mira, HostAccountData.CurrentUserId());
            Assert.Equal(fresh, Current());
            Assert.Empty(first.Startup.Log.Messages(Ludix.Diagnostics.LogLevel.Error));
        }

        using var second = Device(endpoint);
        second.Start();
        SignIn(second, "Mira");
        Assert.Equal(ofMira, Current());
    }

    [Fact]
    public async Task Progress_made_just_before_the_process_is_killed_is_uploaded_at_the_next_start()
    {
        var servicesFolder = Directory.CreateTempSubdirectory("corvane-services-").FullName;
        var device = Directory.CreateTempSubdirectory("corvane-device-").FullName;
        var server = await Server(servicesFolder);
        var address = new ServicesAddress(server.BaseUrl, server.Pin);
        var endpoint = new FixedServicesEndpoint(address);
        Progress made;
        string account;
        using (var online = Device(endpoint, device))
        {
            online.Start();
            SignIn(online, "Kai", create: true);
            account = HostAccountData.CurrentUserId();

            // The services are gone when the level is won: the upload cannot happen before the process dies.
            await server.DisposeAsync();
            made = MakeProgress(coins: 500, maxLevel: 9, highScore: 2500);
            Assert.True(online.PumpUntil(() => CloudGate.IsFailed), "the upload never failed");
            Assert.True(new CloudOutbox(device, account).Read().Dirty, "the outbox forgot the progress");
            // Killed: no quit, no pause, no host stop; the process state is dropped as it is.
        }

        await using var back = await Server(servicesFolder, $"https://127.0.0.1:{address.Url.Port}");
        using (var online = Device(endpoint, device))
        {
            online.Start();
            // The stored session signs in without a sheet, and the first merge offers the local progress.
            Assert.True(online.PumpToMenu(), "the menu never came");
            Assert.True(online.PumpUntil(() => CloudGate.IsOpen), "the first merge never opened the cloud gate");
            Assert.Equal(account, HostAccountData.CurrentUserId());
            Assert.Equal(made, Current());
            Assert.True(online.PumpUntil(() => !new CloudOutbox(device, account).Read().Dirty), "the outbox is still dirty");
        }

        var token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(device, SessionFile.RELATIVE_PATH))).RootElement.GetProperty("token").GetString()!;
        using var client = new ServicesClient(back.BaseUrl, back.Pin, TimeSpan.FromSeconds(10), "tests");
        var cloud = await client.GetSnapshotAsync(token, CancellationToken.None);
        Assert.Equal(200, cloud.Status);
        Assert.Equal(made.MaxLevel, cloud.Body.GetProperty("progress").GetProperty("maxLevel").GetInt32());
        Assert.Equal(made.HighScore, cloud.Body.GetProperty("progress").GetProperty("highScore").GetInt32());
        Assert.Equal(made.Coins, cloud.Body.GetProperty("wallet").GetProperty("coins").GetInt32());
        try
        {
            Directory.Delete(device, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
