using Ludix.Diagnostics;

namespace Corvane.Game.Content;

/// <summary>One problem found while loading content: its level, the file (relative to the content folder), the field path and what is wrong.</summary>
public readonly record struct ContentMessage(LogLevel Level, string File, string Field, string Problem)
{
    public const string PREFIX = "[Content] ";

    public override string ToString() =>
        string.IsNullOrEmpty(Field) ? $"{PREFIX}{File}: {Problem}" : $"{PREFIX}{File}: {Field}: {Problem}";
}
