/*
 * Makes the store's file operations throw through SaveFolder.MakeReadOnly, then checks that Init
 * marks saving as unavailable and logs a warning, and that later failed saves do not raise the
 * event again.
 */
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using Ludix.Hosting;

namespace Corvane.Tests.Save;

/// <summary>A data folder where nothing can be written: the store tells once (the start-up turns that into a toast).</summary>
[Collection(EngineCollection.Name)]
public sealed class SaveUnavailableTests
{
    [Fact]
    public void An_unwritable_data_folder_is_found_at_start_up_and_told_once_on_the_first_frame()
    {
        using var folder = new SaveFolder();
        using var host = new HeadlessHost();
        SaveFolder.MakeReadOnly();

        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        var told = 0;
        // Subscribing after Init is early enough, because the event waits for the first frame; the
        // count therefore goes from 0 to 1 in RunFrames.
        SaveController.OnSaveUnavailable += () => told++;

        Assert.True(SaveController.IsSaveUnavailable);
        Assert.Contains("[Save Controller]: the data folder cannot be written; progress will not be saved.", folder.Log.Messages(LogLevel.Warning));
        host.RunFrames(1);
        Assert.Equal(1, told);
        SaveController.MarkAsSaveIsRequired();
        Assert.False(SaveController.Save(forceSave: false));
        host.RunFrames(3);
        Assert.Equal(1, told);
        Assert.True(SaveController.IsSaveUnavailable);
    }
}
