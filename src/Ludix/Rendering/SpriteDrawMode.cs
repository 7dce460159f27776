namespace Ludix.Rendering;

/// <summary>How a sprite renderer fills its size.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size times the object's scale.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced = 1,

    /// <summary>The whole sprite stretched to <see cref="SpriteRenderer.Size"/>.</summary>
    Stretched = 2,
}
