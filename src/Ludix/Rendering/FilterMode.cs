namespace Ludix.Rendering;

/// <summary>How a texture is sampled when drawn scaled.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}
