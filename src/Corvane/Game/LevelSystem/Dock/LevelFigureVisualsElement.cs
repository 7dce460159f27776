using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>One drawn cell of a figure drawing ("[Square]"), with an optional picture of a special block above it.</summary>
public sealed class LevelFigureVisualsElement : Component
{
    public const string OBJECT_NAME = "[Square]";
    public const string SPECIAL_OBJECT_NAME = "[Special Sprite]";
    public const string SHADOW_OBJECT_NAME = "[Shadow]";

    /// <summary>The shadow's tint: the night of the background, half see-through.</summary>
    public static readonly Color SHADOW_COLOR = new(0.02f, 0.03f, 0.08f, 0.4f);

    public SpriteRenderer? spriteRenderer;

    public SpriteRenderer? specialSpriteRenderer;

    /// <summary>The cell's shadow under a lifted figure; made on first use, off otherwise.</summary>
    public SpriteRenderer? shadowRenderer;

    public Vector2Int Position { get; set; }

    /// <summary>Creates a cell drawing under the parent.</summary>
    public static LevelFigureVisualsElement Create(Transform parent)
    {
        var go = new GameObject(OBJECT_NAME, parent);
        var element = go.AddComponent<LevelFigureVisualsElement>();
        element.spriteRenderer = go.AddComponent<SpriteRenderer>();
        element.spriteRenderer.DrawMode = SpriteDrawMode.Stretched;
        return element;
    }

    /// <summary>Shows the block picture at the size and sorting order, without a special picture.</summary>
    public void Setup(Sprite? sprite, float size, int sortingOrder, Vector2Int position)
    {
        Position = position;
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = sprite;
            spriteRenderer.Size = new Vector2(size, size);
            spriteRenderer.SortingOrder = sortingOrder;
            spriteRenderer.Color = Color.White;
        }
        if (specialSpriteRenderer != null)
        {
            specialSpriteRenderer.Enabled = false;
            specialSpriteRenderer.Size = new Vector2(size, size);
            specialSpriteRenderer.SortingOrder = sortingOrder + 1;
        }
    }

    /// <summary>Shows or hides the cell's shadow, drawn below every figure cell at <paramref name="offset"/> from it.</summary>
    public void SetShadow(bool visible, Vector2 offset)
    {
        if (!visible)
        {
            if (shadowRenderer != null) shadowRenderer.Enabled = false;
            return;
        }
        if (shadowRenderer == null)
        {
            var child = new GameObject(SHADOW_OBJECT_NAME, Transform);
            shadowRenderer = child.AddComponent<SpriteRenderer>();
            shadowRenderer.DrawMode = SpriteDrawMode.Stretched;
            shadowRenderer.Color = SHADOW_COLOR;
        }
        if (spriteRenderer != null)
        {
            shadowRenderer.Sprite = spriteRenderer.Sprite;
            shadowRenderer.Size = spriteRenderer.Size;
            // Under the whole figure, not just its own cell: the cells' shadows must not cover a neighbour cell.
            shadowRenderer.SortingOrder = spriteRenderer.SortingOrder - 2;
        }
        shadowRenderer.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        shadowRenderer.Enabled = true;
    }

    public void SetColor(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
        if (specialSpriteRenderer != null) specialSpriteRenderer.Color = color;
    }

    /// <summary>Shows the special block's picture on a child "[Special Sprite]" one sorting step above the cell.</summary>
    public void SetSpecialSprite(Sprite? sprite)
    {
        if (specialSpriteRenderer == null)
        {
            var child = new GameObject(SPECIAL_OBJECT_NAME, Transform);
            specialSpriteRenderer = child.AddComponent<SpriteRenderer>();
            if (spriteRenderer != null)
            {
                specialSpriteRenderer.DrawMode = spriteRenderer.DrawMode;
                specialSpriteRenderer.Size = spriteRenderer.Size;
                specialSpriteRenderer.SortingOrder = spriteRenderer.SortingOrder + 1;
                specialSpriteRenderer.Color = spriteRenderer.Color;
            }
        }
        specialSpriteRenderer.Sprite = sprite;
        specialSpriteRenderer.Enabled = sprite != null;
    }
}
