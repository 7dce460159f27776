using System.Globalization;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;

namespace SaveCrashChild;

/// <summary>
/// Loads the save in the given folder, then saves forever: each round raises a counter and rewrites a payload that
/// repeats the counter, and prints "saved N" once the write is on disk, alternating blocking saves and saves through
/// the background writer. The parent kills it at random moments.
/// </summary>
public static class Program
{
    public const string CounterKey = "crash-counter";
    public const string PayloadKey = "crash-payload";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ClassicPlayChild.MODE) return ClassicPlayChild.Run(args);
        if (args.Length > 0 && args[0] == PurchaseChild.MODE) return PurchaseChild.Run(args);
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: SaveCrashChild DATA_DIR PAYLOAD_CHARS");
            return 2;
        }
        Log.ConsoleEnabled = false;
        Application.PersistentDataPath = args[0];
        var payloadChars = int.Parse(args[1], CultureInfo.InvariantCulture);
        // The parent holds our input open: when it goes away, so do we, and no child outlives a crashed test run.
        new Thread(static () =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(3);
        })
        { IsBackground = true }.Start();
        var deadline = Environment.TickCount64 + 60_000;
        SaveController.Load(0f);
        var counter = SaveController.GetSaveObject<SimpleIntSave>(CounterKey)!;
        var payload = SaveController.GetSaveObject<SimpleStringSave>(PayloadKey)!;
        Console.Out.WriteLine("loaded " + counter.Value.ToString(CultureInfo.InvariantCulture));
        while (Environment.TickCount64 < deadline)
        {
            counter.Value++;
            payload.Value = PayloadFor(counter.Value, payloadChars);
            SaveController.MarkAsSaveIsRequired();
            // Every other save goes through the background writer, and counts as done once the writer is idle again.
            var threaded = counter.Value % 2 == 0;
            if (!SaveController.Save(forceSave: false, useThreads: threaded)) return 1;
            if (threaded)
            {
                SaveController.WaitForPendingWrites();
                if (SaveController.IsSaveRequired) return 1;
            }
            Console.Out.WriteLine("saved " + counter.Value.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    /// <summary>A text that names its counter throughout, so that a file mixing two writes would show.</summary>
    public static string PayloadFor(int counter, int chars)
    {
        var unit = counter.ToString(CultureInfo.InvariantCulture) + ";";
        var builder = new System.Text.StringBuilder(chars + unit.Length);
        while (builder.Length < chars) builder.Append(unit);
        return builder.ToString();
    }
}
