using Corvane.Modules.Save;

namespace SaveCrashChild;

/// <summary>
/// The save file's backend for a process that may die in the middle of a frame: once it is dead, nothing it still
/// writes reaches the disk (the write fails), so the code that runs on after the moment of death cannot leave a trace.
/// </summary>
public sealed class DeadProcessSaveWrapper(Func<bool> dead) : BaseSaveWrapper
{
    private readonly DefaultSaveWrapper files = new();

    public override GlobalSave Load(string fileName) => files.Load(fileName);

    public override void Save(GlobalSave globalSave, string fileName) => SaveWithResult(globalSave, fileName);

    public override bool SaveWithResult(GlobalSave globalSave, string fileName) => !dead() && files.SaveWithResult(globalSave, fileName);

    public override void Delete(string fileName)
    {
        if (!dead()) files.Delete(fileName);
    }
}
