using System.Text.Json.Serialization;

namespace Corvane.Modules.Save;

/// <summary>A save object holding one 64-bit integer (a time stamp, for example).</summary>
public sealed class SimpleLongSave : ISaveObject
{
    [JsonInclude]
    private long value;

    public long Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
