namespace Corvane.Modules.Save;

/// <summary>
/// Names of the save file's binary layout: the library, classes and members that every save file carries,
/// whichever program wrote it.
/// </summary>
internal static class SaveFileFormat
{
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string LibrarySimpleName = "Assembly-CSharp";

    public const string GlobalSaveClass = "Corvane.GlobalSave";
    public const string EntryClass = "Corvane.SavedDataContainer";
    public const string EntryArrayClass = "Corvane.SavedDataContainer[]";
    public const string ListGenericClass = "System.Collections.Generic.List`1";
    public const string EntryListClass = ListGenericClass + "[[" + EntryClass + ", " + LibraryName + "]]";

    public const string SaveObjects = "saveObjects";
    public const string SaveObjectsList = "saveObjectsList";
    public const string GameTime = "gameTime";
    public const string LastExitTime = "lastExitTime";
    public const string LastFlushTime = "lastFlushTime";
    public const string Time = "<Time>k__BackingField";

    public const string Hash = "hash";
    public const string Json = "json";
    public const string Restored = "<Restored>k__BackingField";

    public const string ListItems = "_items";
    public const string ListSize = "_size";
    public const string ListVersion = "_version";

    /// <summary>
    /// Records (and values) far beyond any real save, which holds a few dozen entries of short texts: a stream with
    /// more, or an array claiming more slots, is a damaged file.
    /// </summary>
    public const int MaxRecords = 100_000;

    /// <summary>Bytes far beyond any real save (a few kilobytes): a longer file is damaged and is not read at all.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
}
