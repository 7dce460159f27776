using System.Text.Json.Serialization;

namespace Corvane.Modules.Save;

/// <summary>A save object holding one text, absent until set.</summary>
public sealed class SimpleStringSave : ISaveObject
{
    [JsonInclude]
    private string? value;

    public string? Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
