namespace Corvane.Game.LevelSystem.Data;

/// <summary>Marks a name field whose value must be the id of an entry of the given kind; documentation for content tools only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataPickerAttribute(LevelDataType type) : Attribute
{
    public LevelDataType Type { get; } = type;
}
