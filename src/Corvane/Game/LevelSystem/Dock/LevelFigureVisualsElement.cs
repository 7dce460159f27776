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

    public SpriteRenderer? spriteRenderer;

    public SpriteRenderer? specialSpriteRenderer;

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
