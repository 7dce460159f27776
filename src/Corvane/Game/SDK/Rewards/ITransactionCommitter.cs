namespace NuvaroSDK.Host;

/// <summary>Brackets a grant's changes and writes them once at its end.</summary>
public interface ITransactionCommitter
{
    void Begin();

    /// <summary>Writes everything; answers whether it reached storage.</summary>
    bool Commit();

    void Rollback();

    void End();
}
