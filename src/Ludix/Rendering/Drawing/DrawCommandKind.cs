namespace Ludix.Rendering.Drawing;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A run of textured, coloured triangles (three vertices each).</summary>
    Triangles = 0,

    /// <summary>One text glyph drawn with the backend's font.</summary>
    Glyph = 1,
}
