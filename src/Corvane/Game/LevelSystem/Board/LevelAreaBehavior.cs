using System.Numerics;
using Corvane.Game.LevelResize;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>The board area on screen: fits the grid into the largest area allowed and draws the background and outline behind it.</summary>
public sealed class LevelAreaBehavior : Component
{
    /// <summary>How much smaller than the outline the background is drawn on each axis.</summary>
    public const float BACKGROUND_INSET = 0.1f;

    public SpriteRenderer? backgroundSpriteRenderer;

    public SpriteRenderer? outlineSpriteRenderer;

    /// <summary>Margin between the outline and the cells, per axis.</summary>
    public Vector2 borderOffset = new(0.12f, 0.12f);

    /// <summary>The largest area the board may take, in world units.</summary>
    public Vector2 maxAreaSize = new(9.6f, 9.6f);

    /// <summary>The area the cells use, inside the border.</summary>
    public Vector2 AreaSize { get; private set; }

    public Vector2 ElementSize { get; private set; }

    public void RecalculateSize(Vector2Int size)
    {
        var ratio = size.X / (float)size.Y;
        var area = maxAreaSize.X / maxAreaSize.Y > ratio
            ? new Vector2(ratio * maxAreaSize.Y, maxAreaSize.Y)
            : new Vector2(maxAreaSize.X, maxAreaSize.X / ratio);

        if (backgroundSpriteRenderer != null) backgroundSpriteRenderer.Size = area - new Vector2(BACKGROUND_INSET, BACKGROUND_INSET);
        if (outlineSpriteRenderer != null) outlineSpriteRenderer.Size = area;

        AreaSize = area - 2f * borderOffset;
        ElementSize = new Vector2(AreaSize.X / size.X, AreaSize.Y / size.Y);
    }

    /// <summary>Takes a screen layout's largest area and position; the next <see cref="RecalculateSize"/> fits the board to it. Nothing for null.</summary>
    public void ApplyScreenSize(ScreenSize? screenSize)
    {
        if (screenSize == null) return;
        maxAreaSize = screenSize.areaSize;
        Transform.Position = screenSize.areaPosition;
    }
}
