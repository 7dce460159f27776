using System.Text.Json.Serialization;

namespace Corvane.Modules.Save;

/// <summary>A save object holding one 32-bit float.</summary>
public sealed class SimpleFloatSave : ISaveObject
{
    [JsonInclude]
    private float value;

    public float Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
