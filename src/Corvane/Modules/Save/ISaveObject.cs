namespace Corvane.Modules.Save;

/// <summary>
/// A system's persisted record in the local save. The store serialises it field by field to JSON at every write;
/// <see cref="Flush"/> runs just before that so the object can copy live state into its persisted fields.
/// </summary>
public interface ISaveObject
{
    void Flush();
}
