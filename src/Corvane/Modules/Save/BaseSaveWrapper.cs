using Corvane.Modules.Session;

namespace Corvane.Modules.Save;

/// <summary>
/// The save store's storage backend. File names are relative to the persistent data folder.
/// <see cref="ActiveWrapper"/> is the backend the current session's store uses.
/// </summary>
public abstract class BaseSaveWrapper
{
    public static BaseSaveWrapper ActiveWrapper
    {
        get => GameSession.Current.Get<SaveStore>().Wrapper;
        set => GameSession.Current.Get<SaveStore>().Wrapper = value;
    }

    /// <summary>The container in the file (a new one when there is none); throws when the file is damaged.</summary>
    public abstract GlobalSave Load(string fileName);

    public abstract void Save(GlobalSave globalSave, string fileName);

    /// <summary>Writes and answers whether the file was written.</summary>
    public virtual bool SaveWithResult(GlobalSave globalSave, string fileName)
    {
        Save(globalSave, fileName);
        return true;
    }

    public abstract void Delete(string fileName);

    public virtual bool UseThreads() => false;
}
