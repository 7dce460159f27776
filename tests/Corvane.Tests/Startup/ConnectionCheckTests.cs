/*
 * Drives the loading screen through its connection check and reads what the player sees, what is
 * logged and how many HEAD requests arrive. Checking builds a start-up whose check is on and aimed
 * at a given address; LoopbackProbe plays the endpoint and can be down, slow or answer with a
 * chosen status. A test starts the loading, pumps frames until the menu or the Retry button
 * appears, then compares the screen's state. The time-out test swaps the clock for a fake one, so
 * no test waits out the five seconds.
 */
using Corvane.Game.Controllers;
using Corvane.Modules.Initialization;
using HostServices;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;
using Ludix.Web;
using Microsoft.Extensions.Time.Testing;

namespace Corvane.Tests.Startup;

/// <summary>The loading's connection check against a real HTTP endpoint on loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class ConnectionCheckTests
{
    private static StartupScene Checking(string url) => new(s =>
    {
        s.checkNetworkConnection = true;
        s.initSettings.connectionProbeUrl = url;
    });

    [Fact]
    public void An_endpoint_that_answers_200_lets_the_loading_go_on_to_the_menu()
    {
        using var probe = new LoopbackProbe().Start();
        using var startup = Checking(probe.Url);
        startup.Start();
        Assert.True(startup.PumpUntil(() => MenuController.IsInteractive));
        // One request is enough: the loading does not probe again once it has its 200.
        Assert.Equal(1, probe.HeadRequests);
        Assert.Empty(startup.Errors);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("503")]
    [InlineData("404")]
    public void Without_a_200_answer_the_screen_shows_the_connection_error_with_retry_and_nothing_else_starts(string answer)
    {
        // A probe that is not started already has an address, but nothing listens there, which
        // makes the "down" case.
        using var probe = new LoopbackProbe();
        if (answer != "down")
        {
            probe.Status = int.Parse(answer, System.Globalization.CultureInfo.InvariantCulture);
            probe.Start();
        }
        using var startup = Checking(probe.Url);
        startup.Start();
        Assert.True(startup.PumpUntil(() => startup.RetryShown), "the error never showed");

        Assert.Equal(GameLoading.MESSAGE_CONNECTION_ERROR, startup.Message);
        Assert.False(startup.BarShown);
        // The routine has ended rather than paused, with no save loaded and no task registered, so
        // a retry begins from a clean state.
        Assert.False(GameLoading.Instance!.IsLoadingRoutineRunning);
        Assert.False(Modules.Save.SaveController.IsSaveLoaded);
        Assert.Empty(GameLoading.LoadingTasks);
    }

    [Fact]
    public void Retry_after_a_connection_error_checks_again_and_reaches_the_menu_once_the_endpoint_is_up()
    {
        using var probe = new LoopbackProbe();
        using var startup = Checking(probe.Url);
        startup.Start();
        Assert.True(startup.PumpUntil(() => startup.RetryShown));

        // Still down: the retry shows the same error again.
        startup.ClickRetry();
        Assert.True(startup.BarShown, "the retry did not restart the check");
        // The button alone is not enough: the routine must also have ended before the next retry
        // is pressed.
        Assert.True(startup.PumpUntil(() => startup.RetryShown && !GameLoading.Instance!.IsLoadingRoutineRunning));
        Assert.Equal(GameLoading.MESSAGE_CONNECTION_ERROR, startup.Message);

        probe.Start();
        startup.ClickRetry();
        Assert.False(startup.RetryShown);
        Assert.True(startup.PumpUntil(() => MenuController.IsInteractive));
        // The first two checks found no listener, so the probe counts the third alone, while the
        // message below appears once for each of the three.
        Assert.Equal(1, probe.HeadRequests);
        Assert.Equal(3, startup.States.Count(s => s.Message == GameLoading.MESSAGE_CHECKING_CONNECTION));
        Assert.Empty(startup.Errors);
    }

    /// <summary>
    /// The port is known only at run time, so {port} stands in for it and is filled in before
    /// comparing. The cause is matched as a prefix, because the "down" line goes on with the
    /// system's own error text.
    /// </summary>
    [Theory]
    [InlineData("down", "no answer from http://127.0.0.1:{port}/health (", "The game server at 127.0.0.1:{port} does not answer. Check that it is running, then press Retry.")]
    [InlineData("503", "http://127.0.0.1:{port}/health answered HTTP 503.", "The game server at 127.0.0.1:{port} is not ready (it answered 503). Try again in a moment.")]
    [InlineData("wrong pin", "the certificate of https://127.0.0.1:{port}/health does not match the pinned certificate.", "The server at 127.0.0.1:{port} is not this game's server: its security certificate does not match.")]
    public async Task A_failed_check_logs_its_cause_and_tells_the_player_under_the_error(string answer, string cause, string detail)
    {
        using var probe = new LoopbackProbe();
        HostServer? server = null;
        var url = probe.Url;
        if (answer == "503")
        {
            probe.Status = 503;
            probe.Start();
        }
        if (answer == "wrong pin")
        {
            // Port 0 lets the system pick a free port, so the address must be read back from
            // BaseUrl afterwards.
            server = await HostServer.StartAsync(new HostServerOptions { DataDirectory = Directory.CreateTempSubdirectory("corvane-probe-").FullName, Url = "https://127.0.0.1:0" });
            url = new Uri(server.BaseUrl, "health").ToString();
            // The server is up, but its certificate cannot have this made-up fingerprint, so the
            // check fails on the pin. The pin must be set before the loading starts.
            WebRequest.PinCertificate(server.BaseUrl, new string('a', 64));
        }
        try
        {
            var port = new Uri(url).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using var startup = Checking(url);
            startup.Start();
            Assert.True(startup.PumpUntil(() => startup.RetryShown), "the error never showed");

            Assert.Equal((GameLoading.MESSAGE_CONNECTION_ERROR, detail.Replace("{port}", port, StringComparison.Ordinal)), (startup.Message, startup.Detail));
            // Single also proves that one failed check writes one warning, not several.
            var line = Assert.Single(startup.Log.Messages(LogLevel.Warning), m => m.StartsWith(ConnectionProblem.LOG_PREFIX, StringComparison.Ordinal));
            Assert.StartsWith(ConnectionProblem.LOG_PREFIX + cause.Replace("{port}", port, StringComparison.Ordinal), line, StringComparison.Ordinal);
        }
        finally
        {
            if (server != null)
            {
                await server.StopAsync();
                await server.DisposeAsync();
            }
        }
    }

    [Fact]
    public void Retry_shows_the_check_at_work_for_a_second_although_it_fails_at_once_then_counts_the_tries()
    {
        using var startup = Checking(LoopbackProbe.DownUrl());
        startup.Start();
        Assert.True(startup.PumpUntil(() => startup.RetryShown));
        // The count of tries is left out after the first failure and begins with the second.
        Assert.DoesNotContain("Tried", startup.Detail, StringComparison.Ordinal);

        startup.ClickRetry();
        // No frame runs between the click and this check, so the retry has to change the screen
        // within the click itself.
        Assert.Equal((true, false, GameLoading.MESSAGE_CHECKING_CONNECTION, GameLoading.MESSAGE_TRYING_AGAIN), (startup.BarShown, startup.RetryShown, startup.Message, startup.Detail));
        // The refused connection is known within milliseconds; the check still stays on screen.
        startup.Host.Advance(GameLoading.RETRY_FEEDBACK_TIME - 0.2f);
        Assert.Equal((true, false), (startup.BarShown, startup.RetryShown));

        Assert.True(startup.PumpUntil(() => startup.RetryShown));
        Assert.Equal(GameLoading.MESSAGE_CONNECTION_ERROR, startup.Message);
        Assert.EndsWith(" Tried 2 times.", startup.Detail, StringComparison.Ordinal);
        // One warning for the first check and one for the retry: the time held on screen adds
        // none.
        Assert.Equal(2, startup.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith(ConnectionProblem.LOG_PREFIX, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_endpoint_slower_than_five_seconds_counts_as_no_connection_the_moment_the_five_seconds_pass()
    {
        // The endpoint takes the request and never answers, so the time-out is the one thing that
        // can end the check.
        using var probe = new LoopbackProbe { Delay = Timeout.InfiniteTimeSpan }.Start();
        var clock = new FakeTimeProvider();
        using var startup = new StartupScene(s =>
        {
            s.checkNetworkConnection = true;
            s.initSettings.connectionProbeUrl = probe.Url;
            s.connectionClock = clock;
        });
        startup.Start();
        // The request must have arrived before the fake clock moves; otherwise the time-out might
        // not be running yet and the advance would be lost.
        Assert.True(startup.PumpUntil(() => probe.HeadRequests == 1), "the check never reached the endpoint");

        // One tick short of the limit the check must still be waiting; the single tick added below
        // then brings the error.
        clock.Advance(TimeSpan.FromSeconds(NetworkConnection.REQUEST_TIMEOUT) - TimeSpan.FromTicks(1));
        startup.Host.RunFrames(3);
        Assert.Equal((true, false, GameLoading.MESSAGE_CHECKING_CONNECTION), (startup.BarShown, startup.RetryShown, startup.Message));

        clock.Advance(TimeSpan.FromTicks(1));
        // The fake clock does not run the game's frames, so a few are needed for the loading to
        // notice the time-out.
        startup.Host.RunFrames(2);
        var port = new Uri(probe.Url).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(startup.RetryShown, "the time-out passed and the check still waits");
        Assert.Equal((GameLoading.MESSAGE_CONNECTION_ERROR, $"The game server at 127.0.0.1:{port} did not answer in time."), (startup.Message, startup.Detail));
        Assert.Contains(ConnectionProblem.LOG_PREFIX + $"no answer from {probe.Url} within 5 s.", startup.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_device_without_a_network_waits_half_a_second_of_real_time_and_reports_no_connection()
    {
        // The probe is up and would answer, so the failure can come only from the reachability
        // flag, and the count of zero requests shows that nothing was sent.
        using var probe = new LoopbackProbe().Start();
        using var startup = Checking(probe.Url);
        Application.IsNetworkReachable = false;
        startup.Start();
        // Stops 0.1 s before the delay ends; the next step of 0.2 s goes 0.1 s past it.
        startup.Host.Advance(NetworkConnection.UNREACHABLE_DELAY - 0.1f);
        Assert.False(startup.RetryShown);
        startup.Host.Advance(0.2f);
        Assert.True(startup.RetryShown);
        Assert.Equal(0, probe.HeadRequests);
        Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
    }
}
