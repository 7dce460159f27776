using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Corvane.Modules.Timing;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Tests.Startup;

/// <summary>The connectivity popup watching a real loopback endpoint after the start.</summary>
[Collection(EngineCollection.Name)]
public sealed class NetworkCheckPopupTests
{
    [Fact]
    public void A_lost_connection_pauses_the_game_under_the_popup_and_retry_resumes_only_what_the_popup_held()
    {
        using var probe = new LoopbackProbe().Start();
        using var startup = new StartupScene(s => s.initSettings.connectionProbeUrl = probe.Url);
        startup.Start();
        Assert.True(startup.RunToMenu());
        var popup = GameObject.Find(NetworkCheckPopup.OBJECT_NAME)!.GetComponent<NetworkCheckPopup>()!;

        // While the endpoint answers, the checks every five seconds show nothing.
        startup.Host.Advance(NetworkCheckPopup.CHECK_INTERVAL + 0.1f);
        Assert.True(startup.PumpUntil(() => probe.HeadRequests >= 1 && !popup.IsChecking));
        Assert.False(popup.IsShown);

        probe.Stop();
        Assert.True(startup.PumpUntil(() => popup.IsShown, wallSeconds: 15f), "the popup never showed");
        Assert.Equal(0f, Time.TimeScale);
        var other = new object();
        GamePause.Request(other);

        // Still down: Retry shows the busy line, then the popup stays.
        ClickRetry(startup, popup);
        Assert.True(popup.busyIndicator!.ActiveSelf);
        Assert.True(startup.PumpUntil(() => !popup.IsChecking));
        Assert.True(popup.IsShown);
        Assert.False(popup.busyIndicator.ActiveSelf);

        probe.Start();
        ClickRetry(startup, popup);
        Assert.True(startup.PumpUntil(() => !popup.IsShown));
        // Another holder still pauses the game: closing the popup does not unfreeze it.
        Assert.Equal(0f, Time.TimeScale);
        GamePause.Release(other);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(startup.Errors);
    }

    [Fact]
    public void Without_a_probe_address_the_popup_never_checks()
    {
        // The game's own start: its module list has the popup, and loading gives it no probe address.
        using var startup = new StartupScene();
        startup.Start();
        Assert.True(startup.RunToMenu());
        var popup = GameObject.Find(NetworkCheckPopup.OBJECT_NAME)!.GetComponent<NetworkCheckPopup>()!;
        startup.Host.Advance(3 * NetworkCheckPopup.CHECK_INTERVAL);
        Assert.False(popup.IsShown || popup.IsChecking);
        Assert.Equal(1f, Time.TimeScale);
    }

    private static void ClickRetry(StartupScene startup, NetworkCheckPopup popup)
    {
        // The click goes through the pointer at the button's centre, so it works only while the
        // button is shown and can be hit there.
        var at = UIKit.ScreenCenter(popup.retryButton!.GameObject.RectTransform!);
        startup.Host.PressPointer(at);
        startup.Host.RunFrames(2);
        startup.Host.ReleasePointer(at);
        startup.Host.RunFrames(1);
    }
}
