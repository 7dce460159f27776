using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Ludix.Diagnostics;
using Ludix.Hosting;

namespace Corvane.Tests.Save;

/// <summary>
/// Saves through the background writer: the caller returns before the disk work, writes keep their order and never
/// overlap, blocking saves wait their turn, failures come back as a dirty save, and the quit and the cold-start reset
/// wait for what is under way.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SaveWriterTests : IDisposable
{
    private readonly SaveFolder folder = new();
    private readonly GatedSaveWrapper gated = new();

    public SaveWriterTests() => BaseSaveWrapper.ActiveWrapper = gated;

    public void Dispose()
    {
        gated.Open();
        folder.Dispose();
    }

    private static SimpleIntSave Counter() => SaveController.GetSaveObject<SimpleIntSave>("counter")!;

    private static void Change(int value)
    {
        Counter().Value = value;
        SaveController.MarkAsSaveIsRequired();
    }

    private static int CounterIn(string path)
    {
        var save = SaveFileReader.Read(new MemoryStream(File.ReadAllBytes(path)));
        save.Init(0f);
        return save.GetSaveObject<SimpleIntSave>(SaveKeyHash.Compute("counter")).Value;
    }

    private void WaitAtGate() => Assert.True(gated.Entered.Wait(TimeSpan.FromSeconds(10)), "the write never reached the backend");

    [Fact]
    public void A_threaded_save_returns_before_its_disk_work_and_writes_land_in_order_one_at_a_time()
    {
        SaveController.Load(0f);
        gated.Close();
        Change(1);
        Assert.True(SaveController.Save(forceSave: true, useThreads: true));
        WaitAtGate();
        Assert.False(File.Exists(folder.SavePath));
        Assert.False(SaveController.IsSaveRequired);

        // Two more while the first is held: the waiting one gives way to the newer, which holds its changes.
        Change(2);
        Assert.True(SaveController.Save(forceSave: false, useThreads: true));
        Change(3);
        Assert.True(SaveController.Save(forceSave: false, useThreads: true));
        gated.Open();
        SaveController.WaitForPendingWrites();

        Assert.Equal([1, 3], gated.Written);
        Assert.Equal(3, CounterIn(folder.SavePath));
        Assert.Equal(1, CounterIn(folder.BackupPath));

        // A blocking save behind a held threaded one waits for it, then writes and answers.
        gated.Close();
        Change(4);
        SaveController.Save(forceSave: false, useThreads: true);
        var opening = gated.OpenLater(50);
        Change(5);
        Assert.True(SaveController.SaveTransactional());
        opening.Join();

        Assert.Equal([1, 3, 4, 5], gated.Written);
        Assert.Equal(1, gated.MostAtOnce);
        Assert.Equal(5, CounterIn(folder.SavePath));
        Assert.Equal(4, CounterIn(folder.BackupPath));
        Assert.Equal(4, folder.Log.Messages(LogLevel.Info).Count(m => m == "[Save Controller]: Game is saved!"));
    }

    [Fact]
    public void A_failed_background_write_keeps_the_save_dirty_and_tells_once_per_spell_that_saving_is_unavailable()
    {
        SaveController.Load(0f);
        Change(1);
        Assert.True(SaveController.Save(forceSave: false));
        var told = 0;
        SaveController.OnSaveUnavailable += () => told++;

        for (var attempt = 2; attempt <= 3; attempt++)
        {
            Serializer.ReplaceFile = static (_, _) => throw new IOException("disk full");
            Change(attempt);
            Assert.True(SaveController.Save(forceSave: false, useThreads: true));
            SaveController.WaitForPendingWrites();
            Assert.True(SaveController.IsSaveRequired);
            Assert.True(SaveController.IsSaveUnavailable);
            Assert.True(SaveController.Save(forceSave: false, useThreads: true));
            SaveController.WaitForPendingWrites();
            Assert.Equal(attempt - 1, told);
            Assert.Equal(attempt - 1, CounterIn(folder.SavePath));

            // The disk recovers: the retry writes everything, and a later failure is a new spell.
            Serializer.ReplaceFile = Serializer.PlatformReplace;
            Assert.True(SaveController.Save(forceSave: false, useThreads: true));
            SaveController.WaitForPendingWrites();
            Assert.False(SaveController.IsSaveRequired);
            Assert.False(SaveController.IsSaveUnavailable);
            Assert.Equal(attempt, CounterIn(folder.SavePath));
        }
        Assert.Equal(4, folder.Log.Messages(LogLevel.Error).Count(m => m == "[Save Controller]: save failed; previous file retained."));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("cold-start reset")]
    [InlineData("session end")]
    public void The_quit_and_the_cold_start_reset_wait_for_the_write_under_way(string ending)
    {
        using var host = new HeadlessHost();
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        gated.Close();
        Change(1);
        host.Engine.SendApplicationFocus(false);
        var opening = gated.OpenLater(100);

        if (ending == "quit") host.Quit();
        else if (ending == "session end") GameSession.ColdStart();
        else SaveController.ResetForColdStart();
        // The write finished on the files of the session it came from, without beginning the next session.
        if (ending == "session end") Assert.False(GameSession.HasCurrent);

        Assert.Equal(1, gated.Finished);
        Assert.Equal(1, CounterIn(folder.SavePath));
        opening.Join();
    }
}
