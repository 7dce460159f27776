/*
 * Checks how a game start runs against an in-process server, from connecting through sign-in and
 * terms to ready, along with the ways that start can be refused, delayed or retried. Apart from
 * the check of the wait texts, a test starts a server in a fresh folder and puts an SdkRig on an
 * endpoint for it. It then presses the sheets' buttons and compares the sheets, events, session
 * file and server state with what it expects. The SDK works on its own threads, so results are
 * awaited through RunUntil and the rig's Wait methods, which run frames until a condition holds.
 * The player folder carries the session from one start to the next, so tests of a second start
 * give both rigs the same folder and dispose the first rig before making the second.
 */
using HostServices;
using Ludix.Diagnostics;
using NuvaroSDK;

namespace HostSdk.Tests;

/// <summary>
/// The facade, the main-thread dispatcher and the current surface are static, so two rigs alive at
/// once would replace each other's bridge. xUnit does not run tests of one collection in parallel
/// with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StartTests
{
    /// <summary>
    /// Expected output of Sequence for a new player, compared whole, so a missing, extra or
    /// reordered event fails the test. Plain words such as "connect" are the stages of progress
    /// events; the other entries are event names, with the state after a colon where there is one.
    /// </summary>
    private static readonly string[] FirstStart =
    {
        SdkEvents.OnInitResult, "connect", "session", SdkEvents.LoginStateChanged + ":SIGNING_IN", SdkEvents.LoginStateChanged + ":SIGNED_IN",
        "terms", SdkEvents.TermsRequired, "cloud", SdkEvents.CloudSyncStateChanged + ":MERGING", SdkEvents.CloudSyncStateChanged + ":IDLE", "ready", SdkEvents.BootstrapReady,
    };

    /// <summary>
    /// Differs from the first start in two places: no SIGNING_IN state, because no sheet is shown,
    /// and no TermsRequired event. The "terms" stage is still reported, since the start passes
    /// through it even when nothing has to be accepted.
    /// </summary>
    private static readonly string[] SilentStart =
    {
        SdkEvents.OnInitResult, "connect", "session", SdkEvents.LoginStateChanged + ":SIGNED_IN",
        "terms", "cloud", SdkEvents.CloudSyncStateChanged + ":MERGING", SdkEvents.CloudSyncStateChanged + ":IDLE", "ready", SdkEvents.BootstrapReady,
    };

    /// <summary>Events as a readable sequence: progress by its stage, login and cloud states by their state.</summary>
    private static List<string> Sequence(SdkRig rig) => rig.Events.Select(e => e.Name switch
    {
        SdkEvents.BootstrapProgress => SdkRig.Member(e.Payload, "stage")!,
        SdkEvents.LoginStateChanged or SdkEvents.CloudSyncStateChanged => e.Name + ":" + SdkRig.Member(e.Payload, "state"),
        _ => e.Name,
    }).ToList();

    /// <summary>
    /// Runs two starts on one server and one player folder. The first creates an account and
    /// accepts the terms; the second must reach ready from what the first left behind, with the
    /// same user id and no sheet.
    /// </summary>
    [Fact]
    public async Task The_first_start_asks_for_sign_in_and_terms_and_the_next_start_signs_in_silently()
    {
        var serverFolder = SdkRig.NewFolder("services");
        // Shared by both rigs: the session file written here by the first start is what lets the
        // second sign in without asking.
        var data = SdkRig.NewFolder("player");
        const string password = "correct horse battery";
        await using var server = await SdkRig.StartServerAsync(serverFolder);
        // Captures from before the first rig until the end of the test, so the search for secrets
        // below covers the game's log of both starts.
        using var log = Log.Capture();
        string userId;
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForSheet("sign_in");
            // The game's scenes stand still while a sheet waits for an answer, and the same flag
            // must be false again once the start is ready.
            Assert.True(rig.Host.Engine.ScenesSuspended);
            rig.Fill("name", "Mira");
            rig.Fill("password", password);
            rig.Press("create_account");
            rig.WaitForSheet("terms");
            rig.Press("accept");
            rig.WaitForEvent(SdkEvents.BootstrapReady);

            Assert.Equal(FirstStart, Sequence(rig));
            Assert.Equal(new[] { "sign_in", "terms" }, rig.SheetsSeen);
            Assert.False(rig.Host.Engine.ScenesSuspended);
            Assert.True(NuvaroSdkLudix.IsSignedIn());
            userId = NuvaroSdkLudix.GetUserId();
            Assert.StartsWith("acc_", userId);
            Assert.Equal("Mira", NuvaroSdkLudix.GetDisplayName());
            var sessionFile = Path.Combine(data, SessionFile.RELATIVE_PATH);
            if (!OperatingSystem.IsWindows())
            {
                // The session file holds the sign-in token, so only its owner may read or write it
                // (600), and only the owner may enter its folder (700). Windows has no such modes
                // and the call throws there, hence the check around it.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sessionFile));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(sessionFile)!));
            }

            // Telemetry reaches the server's table in a batch.
            NuvaroSdkLudix.TrackEvent("host_login_state", "{\"phase\":\"login\",\"state\":\"SIGNED_IN\"}");
            NuvaroSdkLudix.TrackEvent("bootstrap_ready", "{\"result\":\"ready\"}");
            NuvaroSdkLudix.FlushTelemetry();
            // The batch is sent in the background, so the table is queried again after each frame
            // until both rows are there. The count must be exactly two: a third row would make the
            // wait run out.
            Assert.True(rig.RunUntil(() => TelemetryRows(server).Count == 2), "telemetry never arrived");
        }

        // The first rig is already disposed here, which reset the facade, so this start has only
        // the folder and the server's data to go on.
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForEvent(SdkEvents.BootstrapReady);
            Assert.Equal(SilentStart, Sequence(rig));
            Assert.Empty(rig.SheetsSeen);
            Assert.Equal(userId, NuvaroSdkLudix.GetUserId());
        }

        // No secret, token or password in the server's log, its telemetry rows, or the game's log.
        var token = File.ReadAllText(Path.Combine(data, SessionFile.RELATIVE_PATH));
        // The bare token is taken out of the JSON, because searching for the whole file text would
        // miss a token logged by itself.
        token = SdkRig.Member(token, "token")!;
        var serverLog = File.ReadAllText(server.LogPath);
        var rows = string.Join("\n", TelemetryRows(server));
        var gameLog = string.Join("\n", log.Entries.Select(e => e.Message));
        // Each secret was really used in the starts above: the password was typed, the token
        // issued, and the two keys were passed in the configuration.
        foreach (var secret in new[] { password, token, SdkRig.APP_SECRET, SdkRig.EVENT_KEY })
        {
            Assert.DoesNotContain(secret, serverLog, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, rows, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, gameLog, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Fails twice with the same name: the first failure gets the ordinary answer, the second is
    /// told to wait. Neither closes the sheet.
    /// </summary>
    [Fact]
    public async Task A_sign_in_the_services_delay_says_how_long_to_wait_and_the_sheet_stays_open()
    {
        // One failure is free, so the second press meets the first delay of 30 seconds, the number
        // the message below must show.
        var throttle = new HostThrottleOptions { FreeFailuresPerName = 1, FirstDelay = TimeSpan.FromSeconds(30) };
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"), throttle: throttle);
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Fill("name", "Nobody");
        rig.Fill("password", "not a password");
        rig.Press("sign_in");
        // Arguments are evaluated from left to right, so the failure message holds the error that
        // stood on the sheet when the wait ended.
        Assert.True(rig.RunUntil(() => rig.Surface.Error == "The name or the password is wrong."), rig.Surface.Error);
        Assert.Equal("password", rig.Surface.ErrorFieldId);

        rig.Press("sign_in");
        Assert.True(rig.RunUntil(() => rig.Surface.Error == "Too many attempts. Please wait 30 seconds and try again."), rig.Surface.Error);
        // The wait is about the whole try, not one field: it stands above the buttons.
        Assert.Null(rig.Surface.ErrorFieldId);
        Assert.Equal("sign_in", rig.Surface.OpenSheetId);
    }

    /// <summary>
    /// Each row gives a name, a password and a button, then the field and text of the expected
    /// error. With both inputs well formed, as in the last row, the refusal comes from the account
    /// check: the fresh server has no Mira, and the error names neither the name nor the password
    /// as the wrong part.
    /// </summary>
    [Theory]
    [InlineData("", "password123", "sign_in", "name", "Enter a name and a password first.")]
    [InlineData("Mira", "", "create_account", "password", "Enter a name and a password first.")]
    [InlineData("x", "password123", "create_account", "name", "A name has 3 to 24 letters, digits, '_', '-' or '.'.")]
    [InlineData("Mira", "short", "create_account", "password", "A password has 8 to 128 characters.")]
    [InlineData("Mira", "password123", "sign_in", "password", "The name or the password is wrong.")]
    public async Task A_refused_sign_in_shows_its_error_beside_the_field_it_concerns_until_the_player_types(string name, string password, string button, string field, string error)
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("sign_in");
        // An empty value means the field is never touched, as when a player presses the button
        // without filling it in.
        if (name.Length > 0) rig.Fill("name", name);
        if (password.Length > 0) rig.Fill("password", password);
        rig.Press(button);
        Assert.True(rig.RunUntil(() => rig.Surface.Error.Length > 0), "no error shown");
        Assert.Equal((field, error), (rig.Surface.ErrorFieldId, rig.Surface.Error));
        // The error stands beside the field and does not replace the sheet's own message.
        Assert.Equal(SdkTexts.SIGN_IN_MESSAGE, rig.Surface.SheetMessage);

        // One typed letter in the field concerned is enough to clear the error, without pressing a
        // button again.
        rig.Fill(field, "z");
        Assert.Equal(string.Empty, rig.Surface.Error);
    }

    /// <summary>
    /// Runs once with both texts given to the server and once with none. In both cases the sheet
    /// asks for the same version and can be accepted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_terms_sheet_shows_the_words_the_services_published_for_the_version_it_asks_to_accept(bool published)
    {
        // Stays null in the unpublished case, so the server starts without texts and the sheet
        // must show the substitute.
        string? seed = null;
        if (published)
        {
            seed = SdkRig.NewFolder("terms");
            Directory.CreateDirectory(seed);
            // Both texts are written before the server starts with this folder as its seed.
            File.WriteAllText(Path.Combine(seed, HostServer.TERMS_FILE), "Be kind to the blocks.");
            File.WriteAllText(Path.Combine(seed, HostServer.PRIVACY_FILE), "We keep your scores.");
        }
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"), termsSeedDirectory: seed);
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Press("guest");
        rig.WaitForSheet("terms");
        // The expected document is a heading, an empty line and the text, first for the terms and
        // then for the privacy policy.
        Assert.Equal(
            published ? "Terms of service\n\nBe kind to the blocks.\n\nPrivacy policy\n\nWe keep your scores." : SdkTexts.TERMS_TEXT_MISSING,
            rig.Surface.SheetDocument);
        Assert.Equal("To play online, please accept the terms of service and the privacy policy (version 2026-01).", rig.Surface.SheetMessage);
        rig.Press("accept");
        rig.WaitForEvent(SdkEvents.BootstrapReady);
    }

    /// <summary>
    /// Waits round up, so a player who waits as told is never too early: 7.2 seconds becomes 8, and
    /// 301 seconds, just over 5 minutes, becomes 6 minutes. Up to one second reads "a second", an
    /// unknown wait "a moment". The rows fix 120 as still told in seconds and 300 as told in
    /// minutes.
    /// </summary>
    [Theory]
    [InlineData(null, "Too many attempts. Please wait a moment and try again.")]
    [InlineData(0.4, "Too many attempts. Please wait a second and try again.")]
    [InlineData(1.0, "Too many attempts. Please wait a second and try again.")]
    [InlineData(7.2, "Too many attempts. Please wait 8 seconds and try again.")]
    [InlineData(120.0, "Too many attempts. Please wait 120 seconds and try again.")]
    [InlineData(300.0, "Too many attempts. Please wait 5 minutes and try again.")]
    [InlineData(301.0, "Too many attempts. Please wait 6 minutes and try again.")]
    public void The_wait_is_told_in_seconds_or_whole_minutes_never_shorter_than_asked(double? seconds, string text)
    {
        // Attribute arguments cannot be a TimeSpan, so rows give seconds, and null stands for a
        // wait the server did not state.
        Assert.Equal(text, SdkTexts.TooManyAttempts(seconds is { } s ? TimeSpan.FromSeconds(s) : null));
    }

    /// <summary>
    /// Follows one player through a wrong password, declined terms and a second guest sign-in that
    /// is accepted, then starts again with a token the server does not know.
    /// </summary>
    [Fact]
    public async Task A_wrong_password_keeps_the_sheet_open_with_the_servers_message_and_an_expired_session_asks_again()
    {
        var data = SdkRig.NewFolder("player");
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForSheet("sign_in");
            rig.Fill("name", "Nobody");
            rig.Fill("password", "not a password");
            rig.Press("sign_in");
            Assert.True(rig.RunUntil(() => rig.Surface.Error == "The name or the password is wrong."));
            Assert.Equal("sign_in", rig.Surface.OpenSheetId);
            rig.Press("guest");
            rig.WaitForSheet("terms");
            // Read while the terms are still open, because declining signs the guest out and the
            // id is gone afterwards.
            var declined = NuvaroSdkLudix.GetUserId();
            rig.Press("decline");
            rig.WaitForEvent(SdkEvents.BootstrapExitRequested);

            // Declining leads back to the sign-in choices, signed out, with the reason on the sheet; any choice leads
            // to the terms again, and the game never ran in between.
            rig.WaitForSheet("sign_in");
            Assert.Equal(SdkTexts.TERMS_DECLINED, rig.Surface.SheetMessage);
            Assert.False(NuvaroSdkLudix.IsSignedIn());
            // Without this deletion the next start would sign the declined guest in again.
            Assert.False(File.Exists(Path.Combine(data, SessionFile.RELATIVE_PATH)));
            Assert.True(rig.Host.Engine.ScenesSuspended);
            rig.Press("guest");
            rig.WaitForSheet("terms");
            rig.Press("accept");
            rig.WaitForEvent(SdkEvents.BootstrapReady);
            // The second guest sign-in makes a new account and does not take up the declined one.
            Assert.NotEqual(declined, NuvaroSdkLudix.GetUserId());
            // The rig adds a sheet only when it differs from the last one seen, so the sign-in
            // sheet that stayed open through the wrong password counts once.
            Assert.Equal(new[] { "sign_in", "terms", "sign_in", "terms" }, rig.SheetsSeen);
            Assert.Equal(2, rig.Names.Count(n => n == SdkEvents.TermsRequired));
        }

        // A stored token the server no longer knows sends the player back to the sign-in sheet.
        var file = Path.Combine(data, SessionFile.RELATIVE_PATH);
        // Replaces the valid session left by the accepted guest with one that is well formed but
        // has an unknown token, so the refusal must come from the server and not from reading the
        // file.
        File.WriteAllText(file, "{\"token\":\"forgotten\",\"accountId\":\"acc_x\"}");
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForSheet("sign_in");
            // The refused session is removed by the time the sheet is open, so it is not tried
            // again at the next start.
            Assert.False(File.Exists(file));
        }
    }

    /// <summary>
    /// Starts the game while nothing listens at its address, then brings the server back there and
    /// expects the start to go on by itself, with no press of a retry button.
    /// </summary>
    [Fact]
    public async Task Services_that_are_down_block_the_start_as_retryable_and_it_goes_on_when_they_are_back()
    {
        var serverFolder = SdkRig.NewFolder("services");
        // Started only to obtain a real port and pin; once it is disposed, the address is valid
        // but nobody answers.
        var first = await SdkRig.StartServerAsync(serverFolder);
        var address = new ServicesAddress(first.BaseUrl, first.Pin);
        await first.DisposeAsync();

        using var rig = new SdkRig(new FixedServicesEndpoint(address), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForEvent(SdkEvents.BootstrapBlocked);
        var blocked = rig.Events.Single(e => e.Name == SdkEvents.BootstrapBlocked).Payload;
        Assert.Equal("NETWORK_UNAVAILABLE", SdkRig.Member(blocked, "errorCode"));
        // Member turns a JSON boolean into text with .NET's capital letter, hence "True" and not
        // "true".
        Assert.Equal("True", SdkRig.Member(blocked, "retryable"));
        Assert.True(rig.RunUntil(() => rig.Surface.StatusText == SdkTexts.STATUS_RETRYING));
        // The rig sets retry delays of 100 to 200 milliseconds, so half a second leaves room for
        // several tries, none of which may reach ready.
        Assert.False(rig.RunUntil(() => rig.Names.Contains(SdkEvents.BootstrapReady), 0.5));

        // The rig's endpoint still holds the old address and pin, so the server must return with
        // both: the port is given explicitly, and the same folder lets it present the certificate
        // that was pinned.
        await using var back = await SdkRig.StartServerAsync(serverFolder, $"https://127.0.0.1:{address.Url.Port}");
        rig.WaitForSheet("sign_in");
        rig.Press("guest");
        rig.WaitForSheet("terms");
        rig.Press("accept");
        rig.WaitForEvent(SdkEvents.BootstrapReady);
        // The block is announced once, however many tries failed in between.
        Assert.Single(rig.Events, e => e.Name == SdkEvents.BootstrapBlocked);
    }

    /// <summary>
    /// Covers a minimum far above the game's version, no minimum at all, and one below it. Only the
    /// first blocks the start; the other two go on to the sign-in sheet.
    /// </summary>
    [Theory]
    [InlineData("999.0.0", true)]
    [InlineData(null, false)]
    [InlineData("0.0.0-a", false)]
    public async Task A_game_older_than_the_services_minimum_is_blocked_for_good_and_names_its_version_to_them(string? minimum, bool tooOld)
    {
        var serverFolder = SdkRig.NewFolder("services");
        await using var server = await SdkRig.StartServerAsync(serverFolder, minimumClientVersion: minimum);
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();

        if (tooOld)
        {
            rig.WaitForEvent(SdkEvents.BootstrapBlocked);
            var blocked = rig.Events.Single(e => e.Name == SdkEvents.BootstrapBlocked).Payload;
            // Not retryable, unlike a server that is down: trying again cannot make the game
            // newer.
            Assert.Equal(("CLIENT_TOO_OLD", "False"), (SdkRig.Member(blocked, "errorCode"), SdkRig.Member(blocked, "retryable")));
            // Nothing goes on after it: no sign-in sheet, no ready, no second block.
            Assert.False(rig.RunUntil(() => rig.Surface.OpenSheetId != null || rig.Names.Contains(SdkEvents.BootstrapReady), 0.5));
            Assert.Single(rig.Events, e => e.Name == SdkEvents.BootstrapBlocked);
        }
        else
        {
            rig.WaitForSheet("sign_in");
            Assert.DoesNotContain(rig.Events, e => e.Name == SdkEvents.BootstrapBlocked);
        }
        // The server is still running and may hold its log open for writing, so the file is opened
        // with sharing that allows this.
        using var log = new StreamReader(new FileStream(Path.Combine(serverFolder, HostServer.LOG_FILE), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Checked for all three rows: the game tells its version even when it is then refused or
        // no minimum is set.
        Assert.Contains("game version " + Ludix.Core.Application.Version + " seen", log.ReadToEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Here the endpoint yields no address at all, where a server that is down has an address but
    /// no answer. The player gets a sheet with a retry button.
    /// </summary>
    [Fact]
    public async Task Services_that_cannot_start_show_connection_error_with_retry_which_asks_again()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var endpoint = new FlakyEndpoint(new ServicesAddress(server.BaseUrl, server.Pin));
        using var rig = new SdkRig(endpoint, SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("connection_error");
        // The sheet comes through the surface and the event through the event thread: either may come first.
        rig.WaitForEvent(SdkEvents.BootstrapBlocked);
        var blocked = rig.Events.Single(e => e.Name == SdkEvents.BootstrapBlocked).Payload;
        Assert.Equal("SERVICES_UNAVAILABLE", SdkRig.Member(blocked, "errorCode"));
        // The endpoint is not asked again behind the open sheet; the second call comes only from
        // the button.
        Assert.Equal(1, endpoint.Calls);
        rig.Press("retry");
        rig.WaitForSheet("sign_in");
        Assert.Equal(2, endpoint.Calls);
    }

    /// <summary>
    /// With two failures in a row, the first press of retry fails as well and the second succeeds,
    /// which shows both the message during a try and the count after it.
    /// </summary>
    [Fact]
    public async Task Retry_on_the_connection_error_sheet_shows_the_new_try_at_work_then_how_often_it_was_tried()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var endpoint = new FlakyEndpoint(new ServicesAddress(server.BaseUrl, server.Pin), failures: 2);
        // The failing try ends at once, so its message is held for 400 milliseconds, long enough
        // for a loop that looks after every frame to see it.
        using var rig = new SdkRig(endpoint, SdkRig.NewFolder("player"), o => o with { RetryFeedbackTime = TimeSpan.FromMilliseconds(400) });
        rig.Start();
        rig.WaitForSheet("connection_error");
        Assert.Equal(SdkTexts.CONNECTION_ERROR_MESSAGE, rig.Surface.SheetMessage);

        // The second start fails at once; the sheet still shows the try before it says it failed again.
        rig.Press("retry");
        Assert.True(rig.RunUntil(() => rig.Surface.SheetMessage == SdkTexts.CONNECTION_TRYING_AGAIN), rig.Surface.SheetMessage);
        // The count includes the start's own try: that one and one press make 2, the same number
        // as the calls to the endpoint.
        Assert.True(rig.RunUntil(() => rig.Surface.SheetMessage == "The online services could not start (tried 2 times). Please retry."), rig.Surface.SheetMessage);
        Assert.Equal(2, endpoint.Calls);

        rig.Press("retry");
        rig.WaitForSheet("sign_in");
        Assert.Equal(3, endpoint.Calls);
    }

    /// <summary>
    /// Tests the pin twice: directly on the HTTP helper, then through a whole start whose endpoint
    /// carries a wrong pin.
    /// </summary>
    [Fact]
    public async Task A_certificate_other_than_the_pinned_one_is_never_trusted_and_http_is_refused()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        // Shows that the server is up and answering, so the false result on the next line can only
        // come from the different pin.
        Assert.True(await PinnedHttp.ProbeHealthAsync(server.BaseUrl, server.Pin, TimeSpan.FromSeconds(5)));
        Assert.False(await PinnedHttp.ProbeHealthAsync(server.BaseUrl, new string('a', 64), TimeSpan.FromSeconds(5)));
        // A plain http address is refused when the client is created, before a request could be
        // sent.
        Assert.Throws<ArgumentException>(() => PinnedHttp.CreateClient(new Uri("http://127.0.0.1:" + server.BaseUrl.Port), server.Pin, TimeSpan.FromSeconds(1)));

        using var rig = new SdkRig(new FixedServicesEndpoint(new ServicesAddress(server.BaseUrl, new string('a', 64))), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForEvent(SdkEvents.BootstrapBlocked);
        // With the wrong pin the start must not get as far as the sign-in sheet, where a password
        // could be typed.
        Assert.False(rig.RunUntil(() => rig.Surface.OpenSheetId != null, 0.5));
    }

    /// <summary>
    /// Resets the facade while the sign-in sheet is open and checks that the sheet goes, the scenes
    /// run again and no further event arrives.
    /// </summary>
    [Fact]
    public async Task After_shutdown_nothing_the_old_bridge_had_in_flight_reaches_the_game()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        using var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("player"));
        rig.Start();
        rig.WaitForSheet("sign_in");
        NuvaroSdkLudix.ResetForColdStart();
        // Taken after the reset, so events from the reset itself are not counted as late ones.
        var count = rig.Events.Count;
        // The condition never holds: the call just runs frames for half a second, giving work
        // still under way the time to show itself.
        rig.RunUntil(() => false, 0.5);
        Assert.Null(rig.Surface.OpenSheetId);
        Assert.False(rig.Host.Engine.ScenesSuspended);
        // The rig still holds the old bridge, so it can be called directly, past the facade that
        // has let go of it.
        rig.Bridge.requestBootstrapExit("late");
        Assert.Equal(count, rig.Events.Count);
    }

    /// <summary>
    /// Signing out must end the session on both sides, here and on the server, while the account
    /// remains and can be signed in to again.
    /// </summary>
    [Fact]
    public async Task Sign_out_revokes_the_session_and_the_interactive_login_signs_in_again()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        using var rig = new SdkRig(SdkRig.EndpointOf(server), data);
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Fill("name", "Ren");
        rig.Fill("password", "password-for-ren");
        rig.Press("create_account");
        rig.WaitForSheet("terms");
        rig.Press("accept");
        rig.WaitForEvent(SdkEvents.BootstrapReady);
        var file = Path.Combine(data, SessionFile.RELATIVE_PATH);
        // Read before signing out, which deletes the file; the token is needed later to ask the
        // server about the session.
        var token = SdkRig.Member(File.ReadAllText(file), "token")!;
        var userId = NuvaroSdkLudix.GetUserId();

        Assert.True(NuvaroSdkLudix.SignOut());
        Assert.False(NuvaroSdkLudix.IsSignedIn());
        Assert.Equal(string.Empty, NuvaroSdkLudix.GetUserId());
        Assert.False(File.Exists(file));
        // The local side is signed out as soon as the call returns, but the server hears of it in
        // the background, so this is polled.
        Assert.True(rig.RunUntil(() => server.Context.Sessions.Resolve(token) == null), "the session was never revoked");
        rig.WaitForEvent(SdkEvents.LoginStateChanged);

        NuvaroSdkLudix.LoginInteractive();
        rig.WaitForSheet("sign_in");
        // The account was created as "Ren". The lower-case name must find the same account, which
        // the equal user id below proves.
        rig.Fill("name", "ren");
        rig.Fill("password", "password-for-ren");
        rig.Press("sign_in");
        Assert.True(rig.RunUntil(() => NuvaroSdkLudix.IsSignedIn()));
        Assert.Equal(userId, NuvaroSdkLudix.GetUserId());
        // Waited for separately, since the sheet may close some frames after the facade reports
        // the player as signed in.
        Assert.True(rig.RunUntil(() => rig.Surface.OpenSheetId == null));
        Assert.True(File.Exists(file));
    }

    /// <summary>
    /// Reads the table straight from the server's database, one string per event: the name, a space
    /// and the properties. It opens a new connection for each call, so it can be polled while the
    /// server writes.
    /// </summary>
    private static List<string> TelemetryRows(HostServer server)
    {
        using var connection = server.Context.Database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name || ' ' || properties FROM telemetry ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }

    /// <summary>Services that cannot start for the first <paramref name="failures"/> tries.</summary>
    private sealed class FlakyEndpoint(ServicesAddress address, int failures = 1) : IServicesEndpoint
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it; the
        /// SDK may call from its own threads.
        /// </summary>
        public int Calls;

        /// <summary>
        /// Increment returns the new count, so with one failure call 1 gives null (1 &lt;= 1) and
        /// call 2 gives the address.
        /// </summary>
        public Task<ServicesAddress?> ResolveAsync(CancellationToken cancel) =>
            Task.FromResult(Interlocked.Increment(ref Calls) <= failures ? null : address);
    }
}
