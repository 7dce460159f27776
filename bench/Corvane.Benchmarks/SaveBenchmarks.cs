using BenchmarkDotNet.Attributes;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Benchmarks;

/// <summary>
/// The save store's forced write and its load, for a save of 20 typical objects, beside the floor of writing the same
/// bytes once and flushing them to the device.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = "";
    private byte[] bytes = [];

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
        if (!SaveController.Save(forceSave: true)) throw new InvalidOperationException("The benchmark save could not be written.");
        bytes = File.ReadAllBytes(Path.Combine(folder, SaveController.SAVE_FILE_NAME));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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

    [Benchmark]
    public bool SaveForced() => SaveController.Save(forceSave: true);

    [Benchmark]
    public bool Load()
    {
        SaveController.ResetForColdStart();
        SaveController.Load(0f);
        return SaveController.IsSaveLoaded;
    }

    [Benchmark(Baseline = true)]
    public void WriteAllBytesAndFlush()
    {
        using var stream = new FileStream(Path.Combine(folder, "floor"), FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
