/*
 * Forwards loads and saves to Serializer without catching anything, so an exception from a damaged
 * file reaches SaveController.Load, which then tries the backup; only Delete handles its own
 * failures.
 */
using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>The file backend: the save file in the persistent data folder, read and written by <see cref="Serializer"/>.</summary>
public sealed class DefaultSaveWrapper : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => Serializer.Deserialize(fileName, logIfFileNotExists: false);

    public override void Save(GlobalSave globalSave, string fileName) => Serializer.Serialize(globalSave, fileName);

    public override bool SaveWithResult(GlobalSave globalSave, string fileName) => Serializer.Serialize(globalSave, fileName);

    public override void Delete(string fileName)
    {
        try
        {
            // A missing file is no error to File.Delete, so deleting twice logs nothing.
            File.Delete(Serializer.PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save Controller]: {fileName} could not be deleted: {e.GetType().Name}");
        }
    }

    /// <summary>
    /// With false, SaveController.Save would write before returning even when called with
    /// useThreads.
    /// </summary>
    public override bool UseThreads() => true;
}
