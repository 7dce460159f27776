using Ludix.Diagnostics;

namespace NuvaroSDK.Host;

/// <summary>
/// The purchase intents of the account records, each change written to disk at once so that a verification arriving
/// after a crash or a restart still finds what the player bought. Only the first write of a new intent can stop a
/// purchase; a later write that fails is logged and the flow goes on.
/// </summary>
public sealed class PurchaseIntentStore
{
    public const int MAX_COMPLETED_INTENTS = 50;

    private readonly Func<AccountSave?> account;
    private readonly Func<bool> save;

    public PurchaseIntentStore(Func<AccountSave?> account, Func<bool> save)
    {
        this.account = account ?? throw new ArgumentNullException(nameof(account));
        this.save = save ?? throw new ArgumentNullException(nameof(save));
    }

    /// <summary>Appends and writes the intent; when the write fails it is taken out again and false is returned.</summary>
    public bool Add(PurchaseIntentRecord intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        var records = Account();
        if (records == null) return false;
        var list = records.PurchaseIntents ??= new List<PurchaseIntentRecord>();
        list.Add(intent);
        Trim(list);
        if (TrySave()) return true;
        list.Remove(intent);
        return false;
    }

    public void Update(PurchaseIntentRecord intent)
    {
        Attach(intent);
        if (!TrySave()) Log.Warning(HostDiagnostics.Prefix + " purchase intent update could not be saved");
    }

    public void Persist()
    {
        if (!TrySave()) Log.Warning(HostDiagnostics.Prefix + " account state could not be saved");
    }

    public void Complete(PurchaseIntentRecord intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        intent.Status = PurchaseIntentRecord.COMPLETED;
        intent.OrderNo ??= string.Empty;
        Attach(intent);
        var list = Account()?.PurchaseIntents;
        if (list != null) Trim(list);
        if (!TrySave()) Log.Warning(HostDiagnostics.Prefix + " completed purchase intent could not be saved");
    }

    public void Remove(PurchaseIntentRecord intent)
    {
        var list = Account()?.PurchaseIntents;
        var index = list == null ? -1 : IndexOf(list, intent);
        if (index >= 0) list!.RemoveAt(index);
        if (!TrySave()) Log.Warning(HostDiagnostics.Prefix + " purchase intent removal could not be saved");
    }

    /// <summary>Puts the intent back into the list when something took it out; true when it had to be added.</summary>
    public bool Restore(PurchaseIntentRecord intent)
    {
        var records = Account();
        if (records == null) return false;
        var list = records.PurchaseIntents ??= new List<PurchaseIntentRecord>();
        if (IndexOf(list, intent) >= 0)
        {
            Attach(intent);
            return false;
        }
        list.Add(intent);
        return true;
    }

    /// <summary>Keeps the last 50 completed intents in list order; open and failed ones are never dropped.</summary>
    public static void Trim(List<PurchaseIntentRecord> intents)
    {
        ArgumentNullException.ThrowIfNull(intents);
        var completed = 0;
        for (var i = intents.Count - 1; i >= 0; i--)
        {
            if (intents[i]?.Status != PurchaseIntentRecord.COMPLETED) continue;
            completed++;
            if (completed > MAX_COMPLETED_INTENTS) intents.RemoveAt(i);
        }
    }

    /// <summary>
    /// Makes the caller's record the one in the list again. A grant that fails, or a cloud apply, puts back copies of
    /// the intents it captured; changes made to the record the flow holds would otherwise never reach the file.
    /// </summary>
    private void Attach(PurchaseIntentRecord intent)
    {
        var list = Account()?.PurchaseIntents;
        if (list == null) return;
        var index = IndexOf(list, intent);
        if (index >= 0 && !ReferenceEquals(list[index], intent)) list[index] = intent;
    }

    /// <summary>The place of the record, or of the record with the same intent id; -1 when neither is there.</summary>
    private static int IndexOf(List<PurchaseIntentRecord> list, PurchaseIntentRecord intent)
    {
        var index = list.IndexOf(intent);
        if (index >= 0 || string.IsNullOrEmpty(intent.IntentId)) return index;
        for (var i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].IntentId, intent.IntentId, StringComparison.Ordinal)) return i;
        return -1;
    }

    private AccountSave? Account()
    {
        try
        {
            return account();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private bool TrySave()
    {
        try
        {
            return save();
        }
        catch (Exception)
        {
            return false;
        }
    }
}
