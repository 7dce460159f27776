using System.Text.Json.Serialization;

namespace Corvane.Modules.Save;

/// <summary>A save object holding one 32-bit integer.</summary>
public sealed class SimpleIntSave : ISaveObject
{
    [JsonInclude]
    private int value;

    public int Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
