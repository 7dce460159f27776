using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering.Text;

namespace Ludix.Rendering.Drawing;

/// <summary>One entry of the frame's draw list, in drawing order.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>The texture of a triangle run; null draws plain colour.</summary>
    public Texture2D? Texture;

    public int FirstVertex;

    public int VertexCount;

    /// <summary>The glyph's Unicode code point.</summary>
    public int Codepoint;

    public FontStyle FontStyle;

    /// <summary>The glyph's line-box height in pixels (ascent plus descent).</summary>
    public float PixelSize;

    /// <summary>The top-left of the glyph's line box in play-area pixels.</summary>
    public Vector2 Position;

    public Color32 Color;

    /// <summary>The size of a clip rectangle in pixels (its top-left is <see cref="Position"/>); negative: no clipping.</summary>
    public Vector2 ClipSize;
}
