namespace Ludix.Rendering.Drawing;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A run of textured, coloured triangles (three vertices each).</summary>
    Triangles = 0,

    /// <summary>One text glyph drawn with the backend's font.</summary>
    Glyph = 1,

    /// <summary>From here on draw only inside <see cref="DrawCommand.Position"/> + <see cref="DrawCommand.ClipSize"/> (pixels); a negative size draws everywhere again.</summary>
    Clip = 2,
}
