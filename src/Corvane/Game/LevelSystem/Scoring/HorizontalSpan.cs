namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>A stretch of the world's x axis a floating text must stay inside: its centre and half its width.</summary>
public readonly record struct HorizontalSpan(float Centre, float HalfWidth)
{
    /// <summary>No limit beyond the visible width.</summary>
    public static readonly HorizontalSpan Unbounded = new(0f, float.PositiveInfinity);

    public float Min => Centre - HalfWidth;

    public float Max => Centre + HalfWidth;
}
