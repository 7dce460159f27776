using BenchmarkDotNet.Attributes;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Benchmarks;

/// <summary>
/// The save store's forced save for a save of 20 typical objects: the main thread's share of a threaded save (it
/// serialises and hands over), the whole blocking write (backup rotation and the atomic write of "save"), and the load,
/// beside the floor of writing the same two files ("save" and "save.bak") once each and flushing them to the device.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = "";
    private byte[] bytes = [];
    private byte[] backupBytes = [];

    public sealed class AccountLikeSave : ISaveObject
    {
        public List<string> processedTransactions = new();
        public List<string> processedRedemptions = new();
        public string accountKey = "";
        public long updatedAtMs;

        public void Flush()
        {
        }
    }

    public sealed class LivesLikeSave : ISaveObject
    {
        public int LivesCount = -1;
        public int MaxLivesCount = -1;
        public bool LifeLocked;
        public long NewLifeDateBinary;
        public bool InfiniteLives;
        public long InfiniteLivesDateBinary;
        public long SavedAtUnixMs;

        public void Flush()
        {
        }
    }

    public sealed class CurrencyLikeSave : ISaveObject
    {
        public int amount = -1;
        public long savedAt;

        public void Flush()
        {
        }
    }

    public sealed class AudioLikeSave : ISaveObject
    {
        public float musicVolume = 1f;
        public float soundVolume = 1f;
        public bool musicEnabled = true;
        public bool soundEnabled = true;

        public void Flush()
        {
        }
    }

    public sealed class SkinsLikeSave : ISaveObject
    {
        public int[] selectedSkins = [];
        public List<int> seenSkins = new();

        public void Flush()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        folder = Directory.CreateTempSubdirectory("corvane-save-bench-").FullName;
        Application.PersistentDataPath = folder;
        SaveController.ResetForColdStart();
        SaveController.Load(0f);
        Fill();
        for (var i = 0; i < 2; i++)
        {
            if (!SaveController.Save(forceSave: true)) throw new InvalidOperationException("The benchmark save could not be written.");
        }
        bytes = File.ReadAllBytes(Path.Combine(folder, SaveController.SAVE_FILE_NAME));
        backupBytes = File.ReadAllBytes(Path.Combine(folder, SaveController.BACKUP_FILE_NAME));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Also waits for the threaded saves still on the background writer.
        SaveController.ResetForColdStart();
        Directory.Delete(folder, recursive: true);
    }

    private static void Fill()
    {
        var audio = SaveController.GetSaveObject<AudioLikeSave>("audio")!;
        audio.musicVolume = 0.8f;
        SaveController.GetSaveObject<SimpleBoolSave>("haptic")!.Value = true;
        var coins = SaveController.GetSaveObject<CurrencyLikeSave>("currency:0")!;
        coins.amount = 12_450;
        coins.savedAt = 1_717_000_000_123;
        var lives = SaveController.GetSaveObject<LivesLikeSave>("Lives")!;
        lives.LivesCount = 4;
        lives.MaxLivesCount = 5;
        lives.NewLifeDateBinary = DateTime.Now.AddMinutes(12).ToBinary();
        lives.SavedAtUnixMs = 1_717_000_000_456;
        var skins = SaveController.GetSaveObject<SkinsLikeSave>("Skin Controller Save")!;
        skins.selectedSkins = [SaveKeyHash.Compute("skin_wood"), SaveKeyHash.Compute("bg_night")];
        skins.seenSkins.AddRange([1, 2, 3, 4, 5, 6]);
        foreach (var skin in new[] { "skin_classic", "skin_wood", "skin_candy", "bg_day", "bg_night" })
        {
            SaveController.GetSaveObject<SimpleBoolSave>(skin)!.Value = true;
        }
        foreach (var reward in new[] { "starter", "rate_us", "follow" })
        {
            SaveController.GetSaveObject<SimpleBoolSave>("CurrencyProduct_" + reward)!.Value = true;
        }
        SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_daily")!.Value = 638_500_000_000_000_000;
        SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_free_gift")!.Value = 638_500_000_000_000_000;
        SaveController.GetSaveObject<SimpleIntSave>("level")!.Value = 37;
        SaveController.GetSaveObject<SimpleIntSave>("score")!.Value = 98_760;
        var account = SaveController.GetSaveObject<AccountLikeSave>("nvsdk_host_account")!;
        account.accountKey = "acct_7f3a9c1e5b";
        for (var i = 0; i < 12; i++) account.processedTransactions.Add(Guid.NewGuid().ToString("N"));
        for (var i = 0; i < 4; i++) account.processedRedemptions.Add("GIFT-" + i + "-" + Guid.NewGuid().ToString("N")[..8]);
        SaveController.GetSaveObject<SimpleStringSave>("settings_language")!.Value = "en";
        SaveController.GetSaveObject<SimpleFloatSave>("tutorial_progress")!.Value = 0.75f;
    }

    /// <summary>What a frame pays for the auto-save: serialise and hand over; the writer works on meanwhile.</summary>
    [Benchmark]
    public bool SaveForcedMainThread() => SaveController.Save(forceSave: true, useThreads: true);

    /// <summary>The write itself: a blocking save waits for the writer, then rotates the backup and writes "save".</summary>
    [Benchmark]
    public bool SaveForcedWritten() => SaveController.Save(forceSave: true, useThreads: false);

    [Benchmark]
    public bool Load()
    {
        SaveController.ResetForColdStart();
        SaveController.Load(0f);
        return SaveController.IsSaveLoaded;
    }

    /// <summary>The raw floor: the same two files written in place and flushed, with no temporary file, rename or backup logic.</summary>
    [Benchmark(Baseline = true)]
    public void TwoFilesWrittenAndFlushed()
    {
        WriteAndFlush(Path.Combine(folder, "floor.bak"), backupBytes);
        WriteAndFlush(Path.Combine(folder, "floor"), bytes);
    }

    private static void WriteAndFlush(string path, byte[] content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }
}
