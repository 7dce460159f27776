using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// Grants on the local save store: a save transaction holds back the timer's writes while a grant changes things,
/// and the commit is one forced, waited-for write of the whole save.
/// </summary>
public sealed class HostSaveCommitter : ITransactionCommitter
{
    public void Begin() => SaveController.BeginTransaction();

    public bool Commit() => SaveController.SaveTransactional();

    public void Rollback()
    {
        // Nothing was written: the scope puts the values back itself.
    }

    public void End() => SaveController.EndTransaction();
}
