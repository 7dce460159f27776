using System.Numerics;

namespace Corvane.Game.LevelResize;

/// <summary>One authored screen layout: the reference screen it is tuned for and where it puts the dock and the board area.</summary>
public sealed class ScreenSize
{
    /// <summary>A free label.</summary>
    public string note = string.Empty;

    /// <summary>The reference screen's width in pixels.</summary>
    public float width;

    /// <summary>The reference screen's height in pixels.</summary>
    public float height;

    /// <summary>The reference screen's long side divided by its short side.</summary>
    public float aspectRatio;

    /// <summary>World position of the dock.</summary>
    public Vector3 dockPosition;

    /// <summary>The largest size of the board area in world units.</summary>
    public Vector2 areaSize = new(9.6f, 9.6f);

    /// <summary>World position of the board area's centre.</summary>
    public Vector3 areaPosition = new(0f, 1.4f, 0f);

    public ScreenSize()
    {
    }

    public ScreenSize(float width, float height, float aspectRatio)
    {
        this.width = width;
        this.height = height;
        this.aspectRatio = aspectRatio;
    }

    /// <summary>The long side over the short side of a screen of the given size (0 for a degenerate one).</summary>
    public static float AspectRatioOf(float width, float height)
    {
        var shortSide = MathF.Min(width, height);
        return shortSide > 0f ? MathF.Max(width, height) / shortSide : 0f;
    }

    public override string ToString() => string.IsNullOrEmpty(note) ? $"{width} x {height}" : note;
}
