namespace Corvane.Game.LevelSystem.Data;

/// <summary>What a content picker offers for a name field (only collectable kinds so far).</summary>
public enum LevelDataType
{
    CollectableObject = 0,
}
