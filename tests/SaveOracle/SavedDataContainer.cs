namespace Corvane;

/// <summary>One save file entry as the binary formatter sees it.</summary>
[Serializable]
public class SavedDataContainer
{
    public int hash;
    public string? json;

    public bool Restored { get; set; }
}
