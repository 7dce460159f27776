namespace Corvane;

/// <summary>The save file's root class as the binary formatter sees it.</summary>
[Serializable]
public class GlobalSave
{
    public SavedDataContainer[]? saveObjects;
    public List<SavedDataContainer>? saveObjectsList;
    public float gameTime;
    public DateTime lastExitTime;
    public float lastFlushTime;

    public float Time { get; set; }
}
