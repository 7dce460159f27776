using System.Numerics;
using Ludix.Mathematics;

namespace Ludix.Rendering;

/// <summary>
/// The colour of generated art at a pixel centre (x to the right, y up, in pixels). Implemented by structs, so
/// <see cref="PixelPainter.Fill{TShader}"/> calls it without a delegate or a virtual call per pixel.
/// </summary>
public interface IPixelShader
{
    Color Shade(Vector2 pixel);

    /// <summary>Called once before each row, so a shader can set aside what no pixel of the row can reach.</summary>
    void BeginRow(float y);
}
