/*
 * Drives the loading scene with its connection check switched on and looks at what the player sees
 * for each kind of answer. A LoopbackProbe plays the server: it picks its port when constructed
 * but listens only after Start, so a test can hold a valid address on which nothing answers yet.
 * The tests pump frames until the screen reaches a state, then compare the message, the retry
 * button and the number of HEAD requests the probe counted.
 */
using Corvane.Game.Controllers;
using Corvane.Modules.Initialization;
using Ludix.Core;
using Ludix.Scenes;

namespace Corvane.Tests.Startup;

/// <summary>The loading's connection check against a real HTTP endpoint on loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class ConnectionCheckTests
{
    /// <summary>
    /// The settings are changed through the constructor's callback, so they are in place before a
    /// test calls Start.
    /// </summary>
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
        // One HEAD request is the whole check: a success is not asked for again.
        Assert.Equal(1, probe.HeadRequests);
        Assert.Empty(startup.Errors);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("503")]
    [InlineData("404")]
    public void Without_a_200_answer_the_screen_shows_the_connection_error_with_retry_and_nothing_else_starts(string answer)
    {
        using var probe = new LoopbackProbe();
        // "down" leaves the probe unstarted, so the connection itself fails; the other cases do
        // get an answer, but with a status other than 200.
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
        // The routine has ended rather than paused, and the save module and the loading tasks,
        // which come after the check, were never reached.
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
        // The bar returns directly after the click, before any frame is pumped. That makes the
        // next wait meaningful, since the error it looks for can only be a new one.
        Assert.True(startup.BarShown, "the retry did not restart the check");
        Assert.True(startup.PumpUntil(() => startup.RetryShown && !GameLoading.Instance!.IsLoadingRoutineRunning));
        Assert.Equal(GameLoading.MESSAGE_CONNECTION_ERROR, startup.Message);

        probe.Start();
        startup.ClickRetry();
        Assert.False(startup.RetryShown);
        Assert.True(startup.PumpUntil(() => MenuController.IsInteractive));
        // Three checks ran, but the probe was listening only for the last, so it counted one
        // request while the checking message was shown three times: once at the start and once per
        // retry.
        Assert.Equal(1, probe.HeadRequests);
        Assert.Equal(3, startup.States.Count(s => s.Message == GameLoading.MESSAGE_CHECKING_CONNECTION));
        Assert.Empty(startup.Errors);
    }

    [Fact]
    public void An_endpoint_slower_than_five_seconds_counts_as_no_connection()
    {
        // The probe would answer 200, but three seconds after the timeout, so only giving up early
        // can produce the error.
        using var probe = new LoopbackProbe { Delay = TimeSpan.FromSeconds(NetworkConnection.REQUEST_TIMEOUT + 3) }.Start();
        using var startup = Checking(probe.Url);
        startup.Start();
        // Measured by the wall clock, because the request runs in real time and not in game
        // frames.
        var started = DateTime.UtcNow;
        Assert.True(startup.PumpUntil(() => startup.RetryShown, wallSeconds: 15f));
        var waited = (DateTime.UtcNow - started).TotalSeconds;
        // The upper bound, timeout + 2.5, stays below the probe's delay of timeout + 3, so an
        // error raised only once the late answer arrived would fail here.
        Assert.InRange(waited, NetworkConnection.REQUEST_TIMEOUT - 0.5, NetworkConnection.REQUEST_TIMEOUT + 2.5);
        Assert.Equal(GameLoading.MESSAGE_CONNECTION_ERROR, startup.Message);
    }

    [Fact]
    public void A_device_without_a_network_waits_half_a_second_of_real_time_and_reports_no_connection()
    {
        // The probe is up on purpose: zero HEAD requests at the end then shows that no request was
        // sent, not that one failed.
        using var probe = new LoopbackProbe().Start();
        using var startup = Checking(probe.Url);
        Application.IsNetworkReachable = false;
        startup.Start();
        // Stops 0.1 seconds short of the delay; the next 0.2 seconds end 0.1 past it, which
        // brackets the moment the error appears.
        startup.Host.Advance(NetworkConnection.UNREACHABLE_DELAY - 0.1f);
        Assert.False(startup.RetryShown);
        startup.Host.Advance(0.2f);
        Assert.True(startup.RetryShown);
        Assert.Equal(0, probe.HeadRequests);
        Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
    }
}
