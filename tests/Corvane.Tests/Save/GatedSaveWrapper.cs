using Corvane.Modules.Save;
using Ludix.Serialization;

namespace Corvane.Tests.Save;

/// <summary>
/// The file backend behind a gate a test opens and closes: each write waits at the gate, then writes the file as the
/// default backend does. Records the counter each write carried, how many ran at once and how many finished.
/// </summary>
internal sealed class GatedSaveWrapper : BaseSaveWrapper
{
    private static readonly int counterHash = SaveKeyHash.Compute("counter");
    private readonly ManualResetEventSlim gate = new(initialState: true);
    private readonly List<int> written = new();
    private int running;
    private int mostAtOnce;
    private int finished;

    /// <summary>Released once per write that reached the gate.</summary>
    public SemaphoreSlim Entered { get; } = new(0);

    public int[] Written
    {
        get
        {
            lock (written) return written.ToArray();
        }
    }

    public int MostAtOnce => Volatile.Read(ref mostAtOnce);

    public int Finished => Volatile.Read(ref finished);

    /// <summary>Holds every write that comes next at the gate, and forgets the writes that reached it before.</summary>
    public void Close()
    {
        gate.Reset();
        while (Entered.Wait(0))
        {
        }
    }

    public void Open() => gate.Set();

    /// <summary>
    /// Opens the gate from another thread once a write waits at it and the delay has passed, so that a caller which
    /// does not wait for the write returns well before it ends.
    /// </summary>
    public Thread OpenLater(int milliseconds)
    {
        var opener = new Thread(() =>
        {
            Entered.Wait(TimeSpan.FromSeconds(10));
            Thread.Sleep(milliseconds);
            Open();
        });
        opener.Start();
        return opener;
    }

    public override GlobalSave Load(string fileName) => Serializer.Deserialize(fileName);

    public override void Save(GlobalSave globalSave, string fileName) => SaveWithResult(globalSave, fileName);

    public override bool SaveWithResult(GlobalSave globalSave, string fileName)
    {
        var now = Interlocked.Increment(ref running);
        InterlockedMax(ref mostAtOnce, now);
        Entered.Release();
        try
        {
            if (!gate.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the test never opened the gate");
            var entry = globalSave.saveObjectsList.Find(e => e.hash == counterHash);
            lock (written) written.Add(entry?.json == null ? 0 : FieldJson.FromJson<SimpleIntSave>(entry.json).Value);
            return Serializer.Serialize(globalSave, fileName);
        }
        finally
        {
            Interlocked.Decrement(ref running);
            Interlocked.Increment(ref finished);
        }
    }

    public override void Delete(string fileName) => new DefaultSaveWrapper().Delete(fileName);

    public override bool UseThreads() => true;

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
