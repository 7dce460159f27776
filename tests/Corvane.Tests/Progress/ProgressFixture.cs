using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Corvane.Tests.Save;

namespace Corvane.Tests.Progress;

/// <summary>
/// Coins and lives over a real save file in a temporary folder, with a wall clock the test moves. <see cref="Restart"/>
/// writes the save, forgets every static and starts coins and lives again from the file, as a new start of the game would.
/// </summary>
internal sealed class ProgressFixture : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 30, 0, 30, 0, DateTimeKind.Utc);

    private readonly SaveFolder folder = new();

    public ProgressFixture(string? remoteConfig = null, LivesData? livesData = null)
    {
        StaticReset.ResetAll();
        Now = Start;
        WallClock.Source = () => Now;
        RemoteConfig = remoteConfig;
        LivesData = livesData ?? new LivesData();
        Boot();
    }

    public DateTime Now { get; set; }

    public string? RemoteConfig { get; set; }

    public LivesData LivesData { get; }

    public SaveFolder Folder => folder;

    public IEnumerable<string> Errors => folder.Log.Messages(Ludix.Diagnostics.LogLevel.Error);

    public void Advance(TimeSpan span) => Now += span;

    /// <summary>Saves (as the game does on quit), forgets every static and starts coins and lives again from the file.</summary>
    public void Restart(TimeSpan closedFor = default, bool save = true)
    {
        if (save) Assert.True(SaveController.Save(forceSave: true));
        StaticReset.ResetAll();
        Now += closedFor;
        WallClock.Source = () => Now;
        Boot();
    }

    private void Boot()
    {
        if (RemoteConfig != null) RemoteConfigController.Init(RemoteConfig);
        SaveController.Load(0f);
        CurrencyController.Init(ProgressContent.CreateCurrencies());
        LivesSystem.Init(LivesData);
    }

    public void Dispose()
    {
        StaticReset.ResetAll();
        folder.Dispose();
    }
}
