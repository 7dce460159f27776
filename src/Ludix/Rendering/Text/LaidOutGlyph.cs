using System.Numerics;

namespace Ludix.Rendering.Text;

/// <summary>A placed glyph: its code point and the top-left of its line box in the text's local units (y up).</summary>
public struct LaidOutGlyph
{
    public int Codepoint;

    public Vector2 TopLeft;

    internal float LineX;

    internal int Line;
}
