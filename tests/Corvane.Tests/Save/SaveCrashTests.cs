/*
 * Starts a child process that saves in a loop, kills it at a random moment and loads what it left
 * behind, over 200 times. Several lanes run side by side, each with its own folder, and pass the
 * last verified counter from one round to the next. RunAndKill collects what the child reported on
 * its output; Verify then loads the folder through SaveController in this process, one lane at a
 * time because that store is static. A round passes when the loaded counter is the last one
 * reported or the one after it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;
using Child = SaveCrashChild.Program;

namespace Corvane.Tests.Save;

/// <summary>
/// Kills a process that saves in a loop, at random moments, over and over: every time, the store must load the last
/// write the child reported as done or the one it had under way, from an intact main file.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// The rounds are dealt out over the lanes, so this is the total, not a number per lane. It
    /// must stay at or above the 200 asserted at the end.
    /// </summary>
    private const int Kills = 208;
    /// <summary>
    /// Handed to the child and used again in Verify to build the expected text; both sides need the
    /// same length or every payload would mismatch.
    /// </summary>
    private const int PayloadChars = 24_000;

    private readonly SaveFolder folder = new();
    /// <summary>
    /// Guards SaveController and Application.PersistentDataPath, which all lanes share.
    /// </summary>
    private readonly object verifying = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_save_loop_killed_at_random_moments_always_leaves_its_last_or_its_next_write()
    {
        // Half the processors, but at least 2 and at most 8 lanes: 4 processors give 2, 32 give 8.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var failures = new ConcurrentQueue<string>();
        var killsAfterSaves = 0;
        var kills = 0;

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var laneFolder = Path.Combine(folder.Path, "lane" + lane);
            Directory.CreateDirectory(laneFolder);
            // A fixed seed per lane repeats the chosen delays, though where a kill lands still
            // depends on how fast the child runs.
            var random = new Random(4711 + lane);
            var known = 0;
            // Lane n takes rounds n, n + lanes and so on, so each round runs once; with 8 lanes
            // that is 26 each. A failure in any lane stops them all before their next round.
            for (var round = lane; round < Kills && failures.IsEmpty; round += lanes)
            {
                var run = RunAndKill(laneFolder, random);
                Interlocked.Increment(ref kills);
                if (run.LastSaved != null) Interlocked.Increment(ref killsAfterSaves);
                if (run.Loaded != null && run.Loaded != known) failures.Enqueue($"lane {lane} round {round}: the child loaded {run.Loaded}, expected {known}");
                // If the child died before reporting a save, the value from the round before still
                // counts. With 40 known and 43 reported, 43 or 44 may be found; with no report, 40
                // or 41.
                var acknowledged = run.LastSaved ?? known;
                var found = Verify(laneFolder, out var problem);
                if (problem != null) failures.Enqueue($"lane {lane} round {round}: {problem}");
                else if (found != acknowledged && found != acknowledged + 1) failures.Enqueue($"lane {lane} round {round}: loaded {found} after the child reported {acknowledged}");
                // Takes the value found, not the one reported, because a write that finished just
                // before the kill is what the next child will load.
                known = found;
            }
        });

        Assert.Empty(failures);
        Assert.True(kills >= 200, $"only {kills} kills");
        // Guards the test itself: if most children died during start-up, the save loop would
        // hardly be tested.
        Assert.True(killsAfterSaves >= kills / 2, $"only {killsAfterSaves} of {kills} kills came after a save");
        Assert.Empty(folder.Log.Messages(LogLevel.Error));
        Assert.Empty(folder.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Null means that the child was killed before it printed that kind of line.
    /// </summary>
    private sealed record Run(int? Loaded, int? LastSaved);

    private static Run RunAndKill(string dataFolder, Random random)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Child).Assembly.Location);
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(PayloadChars.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        int? loaded = null;
        int? lastSaved = null;
        using var saving = new ManualResetEventSlim();
        // Reads on its own thread, so the child can't stall on a full output pipe while this one
        // sleeps. The loop ends when the child's output closes.
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var space = line.IndexOf(' ');
                var value = int.Parse(line.AsSpan(space + 1), CultureInfo.InvariantCulture);
                if (line.StartsWith("loaded", StringComparison.Ordinal))
                {
                    loaded = value;
                }
                else
                {
                    lastSaved = value;
                    saving.Set();
                }
            }
            // Releases the waiting thread at once if the child ended without reporting a save.
            saving.Set();
        });
        reader.Start();

        // Now and then the kill lands during start-up or the first, slower write; mostly it lands in the save loop.
        if (random.Next(8) == 0) Thread.Sleep(random.Next(0, 250));
        else if (saving.Wait(TimeSpan.FromSeconds(30))) Thread.Sleep(random.Next(0, 20));
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own; what it wrote is checked all the same.
        }
        process.WaitForExit();
        // Lines may still be in the pipe after the process has ended. Only after the join are both
        // values final, and a report missed here would make the accepted range too low.
        reader.Join();
        return new Run(loaded, lastSaved);
    }

    /// <summary>Loads the folder's save as a new start of the game would and answers its counter.</summary>
    private int Verify(string dataFolder, out string? problem)
    {
        lock (verifying)
        {
            problem = null;
            Application.PersistentDataPath = dataFolder;
            SaveController.ResetForColdStart();
            try
            {
                SaveController.Load(0f);
                var counter = SaveController.GetSaveObject<SimpleIntSave>(Child.CounterKey)!.Value;
                var payload = SaveController.GetSaveObject<SimpleStringSave>(Child.PayloadKey)!.Value;
                // A counter of 0 means no write has landed yet, so there is no payload to compare.
                if (SaveController.LastLoadCorrupt || SaveController.RecoveredFromBackup) problem = "the main file was damaged";
                else if (counter > 0 && payload != Child.PayloadFor(counter, PayloadChars)) problem = $"the payload does not belong to write {counter}";
                else if (Directory.GetFiles(dataFolder, "*.corrupt.*").Length > 0) problem = "a file was set aside as damaged";
                return counter;
            }
            finally
            {
                // Runs even if the load throws, so the next lane finds an empty store and the
                // shared path back in place.
                SaveController.ResetForColdStart();
                Application.PersistentDataPath = folder.Path;
            }
        }
    }
}
