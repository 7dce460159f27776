/*
 * Runs the save store inside a headless engine and checks when its changes reach the disk: on
 * focus loss, at quit and on the auto-save timer. A test starts the store through SaveInitModule
 * or SaveController.Init, changes an entry and marks the save as required, drives the host, then
 * reads the file back. The store is static, so SaveFolder points it at a new temporary folder and
 * resets it before and after each test. Two tests decode the file with the formatter of the oracle
 * assembly, which checks the format independently of the store's own reader.
 */
extern alias oracle;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Scenes;
using Ludix.Timing;
using Formatter = oracle::Corvane.Formatter;
using OracleSave = oracle::Corvane.GlobalSave;

namespace Corvane.Tests.Save;

/// <summary>The store's start-up in a running engine: the listener object, focus, quit and the auto-save timer.</summary>
[Collection(EngineCollection.Name)]
public sealed class SaveListenerTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host goes first, while the store's folder still exists; the folder then resets the store
    /// and deletes the directory.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Looked up on each call, because a reset and reload replaces the loaded save and an entry
    /// kept from before would belong to the old one.
    /// </summary>
    private static SimpleIntSave Counter() => SaveController.GetSaveObject<SimpleIntSave>("counter")!;

    private void Change(int value)
    {
        Counter().Value = value;
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>The counter in the file once the background writer has finished what it was handed.</summary>
    private static int SavedCounter()
    {
        SaveController.WaitForPendingWrites();
        // Reads the file and not the loaded save, so it can return 1 while the entry in memory
        // already holds 2.
        var save = Serializer.Deserialize(SaveController.SAVE_FILE_NAME);
        save.Init(0f);
        return save.GetSaveObject<SimpleIntSave>(SaveKeyHash.Compute("counter")).Value;
    }

    [Fact]
    public void Start_up_creates_one_surviving_listener_that_saves_on_focus_loss_and_quit()
    {
        host.Engine.SetBuildList([new SceneDefinition("Loading", _ => { }), new SceneDefinition("Menu", _ => { })]);
        new SaveInitModule { autoSaveDelay = 0f }.CreateComponent();
        SceneManager.LoadScene("Menu");
        host.RunFrames(2);

        var listener = GameObject.Find("[SAVE CALLBACK RECIEVER]");
        Assert.NotNull(listener?.GetComponent<LudixCallbackReciever>());
        Assert.True(SaveController.IsSaveLoaded);

        Change(1);
        host.Engine.SendApplicationFocus(false);
        Assert.Equal(1, SavedCounter());

        // An open transaction holds back the focus-loss save, so the file must still say 1. Once
        // it has ended, 2 has to be on disk after the quit at the latest.
        SaveController.BeginTransaction();
        Change(2);
        host.Engine.SendApplicationFocus(false);
        Assert.Equal(1, SavedCounter());
        SaveController.EndTransaction();

        host.Quit();
        Assert.Equal(2, SavedCounter());

        // A restart in the same process keeps a single listener; one destroyed by the restart is created again.
        SaveController.ResetForColdStart();
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        Assert.Equal(2, Counter().Value);
        Assert.Same(listener, GameObject.Find("[SAVE CALLBACK RECIEVER]"));

        GameObject.Destroy(listener);
        host.RunFrames(1);
        SaveController.ResetForColdStart();
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        var recreated = GameObject.Find("[SAVE CALLBACK RECIEVER]");
        Assert.NotNull(recreated);
        Assert.NotSame(listener, recreated);
        Change(3);
        // Writing 3 shows that the recreated object really receives focus events and does not
        // merely exist.
        host.Engine.SendApplicationFocus(false);
        Assert.Equal(3, SavedCounter());
    }

    [Fact]
    public void A_game_started_with_a_data_dir_leaves_at_quit_a_save_the_binary_formatter_reads()
    {
        var dataDir = folder.File("player data");
        Assert.True(Corvane.Desktop.GameCommandLine.TryParse(["--seed", "3", "--data-dir", dataDir], out var options, out var error), error);
        // Replaces the folder that SaveFolder set, and has to come before the module is created,
        // since the store loads from this path.
        Application.PersistentDataPath = DataFolder.Resolve(options.DataDirectory);
        new SaveInitModule().CreateComponent();
        host.RunFrames(3);
        Change(12);
        SaveController.GetSaveObject<SimpleStringSave>("nvsdk_host_account")!.Value = "player";
        SaveController.MarkAsSaveIsRequired();

        host.Quit();

        var read = Assert.IsType<OracleSave>(Formatter.Deserialize(File.ReadAllBytes(Path.Combine(dataDir, "save"))));
        Assert.Equal(2, read.saveObjects!.Length);
        Assert.Equal(read.saveObjects, read.saveObjectsList!);
        // The array and the list must share one entry object, not two equal ones, so object
        // references have to survive in the file.
        Assert.Same(read.saveObjects[1], read.saveObjectsList![1]);
        Assert.Equal("{\"value\":\"player\"}", read.saveObjects[1].json);
    }

    [Fact]
    public void The_auto_save_timer_writes_dirty_changes_every_delay_of_game_time()
    {
        SaveController.Init(autoSaveDelay: 2f, clearSave: false);
        Change(1);

        host.Advance(1.5f);
        // Without this wait, a missing file could just mean that a write was still pending.
        SaveController.WaitForPendingWrites();
        Assert.False(File.Exists(folder.SavePath));
        host.Advance(1f);
        Assert.Equal(1, SavedCounter());

        // Game time stands still while the game is paused, and so does the timer.
        Change(2);
        Time.TimeScale = 0f;
        host.Advance(5f);
        Assert.Equal(1, SavedCounter());
        Time.TimeScale = 1f;
        host.Advance(2.1f);
        Assert.Equal(2, SavedCounter());
    }

    [Fact]
    public void Play_time_counts_the_seconds_the_game_ran_and_carries_across_starts()
    {
        // This second passes before Init and must not count: 3 + 2 gives 5, where counting from
        // engine start would give 6.
        host.Advance(1f);
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        host.Advance(3f);
        // Paused, the game still runs: real seconds count, not game time.
        Time.TimeScale = 0f;
        host.Advance(2f);
        Time.TimeScale = 1f;

        Assert.InRange(SaveController.GameTime, 4.95f, 5.05f);
        Assert.True(SaveController.Save(forceSave: true));
        var read = Assert.IsType<OracleSave>(Formatter.Deserialize(File.ReadAllBytes(folder.SavePath)));
        Assert.InRange(read.gameTime, 4.95f, 5.05f);

        SaveController.ResetForColdStart();
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        host.Advance(1.5f);
        Assert.InRange(SaveController.GameTime, 6.45f, 6.55f);
    }

    [Fact]
    public void A_clean_start_setting_starts_from_an_empty_save()
    {
        // Leaves a file holding 5, so that the 0 read after the clean start proves the file was
        // passed over.
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        Change(5);
        Assert.True(SaveController.Save(forceSave: false));
        SaveController.ResetForColdStart();

        new SaveInitModule { autoSaveDelay = 0f, cleanSaveStart = true }.CreateComponent();

        Assert.Equal(0, Counter().Value);
        Assert.Contains("[Save Controller]: Created clear save!", folder.Log.Messages(LogLevel.Info));
    }
}
