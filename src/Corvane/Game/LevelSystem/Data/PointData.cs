namespace Corvane.Game.LevelSystem.Data;

/// <summary>One cell of a figure's bounding box.</summary>
public sealed class PointData
{
    /// <summary>The cell belongs to the shape.</summary>
    public bool isActive;

    /// <summary>The special block carried by this cell; set on dealt clones only, never authored.</summary>
    public ISpecialBlockBehavior? specialBlockBehavior;

    public PointData() { }

    public PointData(bool isActive) => this.isActive = isActive;
}
