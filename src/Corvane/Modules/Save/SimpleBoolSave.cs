using System.Text.Json.Serialization;

namespace Corvane.Modules.Save;

/// <summary>A save object holding one flag (a one-time reward's claimed mark, for example).</summary>
public sealed class SimpleBoolSave : ISaveObject
{
    [JsonInclude]
    private bool value;

    public bool Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
