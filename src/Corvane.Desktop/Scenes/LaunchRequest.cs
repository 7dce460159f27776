using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Replays;
using Corvane.Modules.Initialization;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace Corvane.Desktop.Scenes;

/// <summary>
/// What the command line asks of the menu: the game of <c>--mode</c>, <c>--level</c> and <c>--autoplay</c>, started the
/// first time the menu opens (once per process: a later visit to the menu stays there), and with
/// <c>--quit-on-menu</c> a quit on the first frame the menu takes a click. With <c>--replay</c> the recorded game starts
/// as a player would start it, and the replay player plays it.
/// </summary>
public sealed class LaunchRequest(LaunchOptions options, GameRecord? replay = null)
{
    private bool consumed;

    public void OnMenuBuilt(MenuController menu)
    {
        if (consumed) return;
        consumed = true;
        if (options.QuitOnMenu) menu.GameObject.AddComponent<QuitWhenInteractive>();
        if (!options.StartsGame) return;
        var start = menu.GameObject.AddComponent<StartRequestedGame>();
        start.options = options;
        start.replay = replay;
    }

    /// <summary>Starts the requested game once loading has finished (the menu opens behind the loading screen, which may still be counting).</summary>
    private sealed class StartRequestedGame : Component
    {
        public LaunchOptions options = new();

        public GameRecord? replay;

        protected override void Update()
        {
            if (GameLoading.Instance != null) return;
            Enabled = false;
            var menu = GetComponent<MenuController>()!;
            if (replay != null)
            {
                StartReplay(menu, replay);
                return;
            }
            if (options.Autoplay) AutoplayBot.Start(RandomSource.CurrentSeed ?? Environment.TickCount);
            if (options.Mode == GameMode.Adventure) menu.OnAdventureLevelClicked(options.Level - 1);
            else menu.OnClassicModeSelected();
        }
    }

    private static void StartReplay(MenuController menu, GameRecord record)
    {
        try
        {
            ReplayPlayer.Begin(record);
        }
        catch (ReplayFormatException e)
        {
            Log.Error($"[Replay]: {e.Message}");
            Application.Quit();
            return;
        }
        if (record.Mode == GameMode.Adventure) menu.OnAdventureLevelClicked(record.LevelIndex);
        else menu.OnClassicModeSelected();
    }

    /// <summary>Quits, as a window close would, once the menu takes clicks; the log line gives the time from the start.</summary>
    private sealed class QuitWhenInteractive : Component
    {
        protected override void Update()
        {
            if (!MenuController.IsInteractive) return;
            Log.Info($"[Menu]: interactive {Time.RealtimeSinceStartup:0.000} s after the engine started.");
            Application.Quit();
        }
    }
}
