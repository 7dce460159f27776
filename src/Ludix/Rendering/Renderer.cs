namespace Ludix;

/// <summary>Base of everything drawn in the world: sorted by <see cref="SortingOrder"/>, then by z (larger z first, farther away).</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>A named group drawn in the order of the layer list; 0 is the default layer.</summary>
    public int SortingLayer { get; set; }
}
