using Ludix;

namespace Corvane;

/// <summary>One drawn cell of a figure drawing, with an optional picture of a special block above it.</summary>
public sealed class LevelFigureVisualsElement : Component
{
    public SpriteRenderer? spriteRenderer;

    public SpriteRenderer? specialSpriteRenderer;

    public Vector2Int Position { get; set; }

    /// <summary>Shows the special block's picture on a child "[Special Sprite]" one sorting step above the cell.</summary>
    public void SetSpecialSprite(Sprite? sprite)
    {
        if (specialSpriteRenderer == null)
        {
            var child = new GameObject("[Special Sprite]", Transform);
            specialSpriteRenderer = child.AddComponent<SpriteRenderer>();
            if (spriteRenderer != null)
            {
                specialSpriteRenderer.DrawMode = spriteRenderer.DrawMode;
                specialSpriteRenderer.Size = spriteRenderer.Size;
                specialSpriteRenderer.SortingOrder = spriteRenderer.SortingOrder + 1;
            }
        }
        specialSpriteRenderer.Sprite = sprite;
        specialSpriteRenderer.Enabled = sprite != null;
    }
}
