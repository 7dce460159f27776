using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI.StandIn;
using Corvane.Modules.Save;
using Corvane.Tests.Play;
using Ludix.Diagnostics;
using Ludix.Hosting;

namespace Corvane.Tests.Save;

/// <summary>A data folder where nothing can be written: the store tells once, and the game page says so on screen.</summary>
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

    [Fact]
    public void The_game_page_shows_a_line_while_progress_cannot_be_saved()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), load: false);
        try
        {
            SaveFolder.MakeReadOnly();
            Assert.False(SaveController.Save(forceSave: true));

            scene.Load();
            var line = PlayScene.Screens.gamePage!.saveUnavailableLine!;
            Assert.True(line.GameObject.ActiveInHierarchy);
            Assert.Equal(StandInGamePage.SAVE_UNAVAILABLE_TEXT, line.Content);

            SaveFolder.ResetStoreIo();
            Assert.True(SaveController.Save(forceSave: true));
            scene.Host.RunFrames(1);
            Assert.False(line.GameObject.ActiveInHierarchy);
        }
        finally
        {
            SaveFolder.ResetStoreIo();
        }
    }
}
