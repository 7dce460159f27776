extern alias oracle;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using Formatter = oracle::Corvane.Formatter;
using OracleSave = oracle::Corvane.GlobalSave;

namespace Corvane.Tests.Save;

/// <summary>
/// A save file that reads but holds an entry whose text does not: the entry comes from the backup when the backup
/// holds it, otherwise the file is damaged as a whole; the damaged file is kept aside and the backup stays good.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SaveEntryDamageTests : IDisposable
{
    private const string DamagedScore = "{\"HighScore\":26";

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static SimpleIntSave Counter() => SaveController.GetSaveObject<SimpleIntSave>("counter")!;

    private static Score.Save HighScore() => SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!;

    private static void Write(int counter, int? highScore = null)
    {
        Counter().Value = counter;
        if (highScore is { } score) HighScore().HighScore = score;
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save(forceSave: false));
    }

    /// <summary>Rewrites the high-score entry's text of a save file in place, the rest of the file as it was.</summary>
    private static void DamageHighScore(string path)
    {
        var save = Assert.IsType<OracleSave>(Formatter.Deserialize(File.ReadAllBytes(path)));
        var entry = save.saveObjectsList!.Single(e => e.hash == SaveKeyHash.Compute(Score.SAVE_NAME));
        entry.json = DamagedScore;
        File.WriteAllBytes(path, Formatter.Serialize(save));
    }

    private static GlobalSave Read(string path)
    {
        var save = SaveFileReader.Read(new MemoryStream(File.ReadAllBytes(path)));
        save.Init(0f);
        return save;
    }

    private string[] Corrupt() => folder.FileNames().Where(n => n.StartsWith("save.corrupt.", StringComparison.Ordinal)).ToArray();

    public static TheoryData<string, int, int, bool> Backups() => new()
    {
        // backup, then the high score and counter after the load, and whether the local state is flagged untrusted
        { "holds the entry", 2614, 9, false },
        { "lacks the entry", 0, 8, false },
        { "holds it damaged too", 0, 8, false },
        { "is missing", 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Backups))]
    public void A_damaged_entry_is_taken_from_the_backup_or_the_file_counts_as_damaged(string backup, int highScore, int counter, bool untrusted)
    {
        SaveController.Load(0f);
        Write(8, highScore: backup == "lacks the entry" ? null : 2614);
        Write(9, highScore: 2614);
        DamageHighScore(folder.SavePath);
        if (backup == "holds it damaged too") DamageHighScore(folder.BackupPath);
        if (backup == "is missing") File.Delete(folder.BackupPath);
        var damaged = File.ReadAllBytes(folder.SavePath);
        var backupBefore = File.Exists(folder.BackupPath) ? File.ReadAllBytes(folder.BackupPath) : null;

        folder.Restart();

        Assert.Equal((highScore, counter), (HighScore().HighScore, Counter().Value));
        Assert.Equal((untrusted, !untrusted), (SaveController.LastLoadCorrupt, SaveController.RecoveredFromBackup));
        Assert.Contains(folder.Log.Messages(LogLevel.Error), m => m.EndsWith("Stored text: " + DamagedScore, StringComparison.Ordinal));

        Write(10);

        Assert.Equal(damaged, File.ReadAllBytes(folder.File(Assert.Single(Corrupt()))));
        Assert.Equal(10, Read(folder.SavePath).GetSaveObject<SimpleIntSave>(SaveKeyHash.Compute("counter")).Value);
        // The backup is still the one the load found, never the damaged file rotated over it.
        Assert.Equal(backupBefore, File.Exists(folder.BackupPath) ? File.ReadAllBytes(folder.BackupPath) : null);
        if (backup == "holds the entry")
        {
            Assert.Equal(2614, Read(folder.BackupPath).GetSaveObject<Score.Save>(SaveKeyHash.Compute(Score.SAVE_NAME)).HighScore);
        }

        folder.Restart();
        Assert.Equal((highScore, 10), (HighScore().HighScore, Counter().Value));
        Assert.False(SaveController.RecoveredFromBackup);
    }

    [Fact]
    public void A_start_that_ends_before_its_first_write_repairs_the_entry_again_at_the_next()
    {
        SaveController.Load(0f);
        Write(8, highScore: 2614);
        Write(9);
        DamageHighScore(folder.SavePath);
        var damaged = File.ReadAllBytes(folder.SavePath);

        folder.Restart();
        Assert.Equal(2614, HighScore().HighScore);
        Assert.Equal(damaged, File.ReadAllBytes(folder.SavePath));
        Assert.Empty(Corrupt());

        folder.Restart();
        Assert.Equal((2614, 9), (HighScore().HighScore, Counter().Value));
        Assert.True(SaveController.RecoveredFromBackup);
    }
}
