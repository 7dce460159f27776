using System.Numerics;
using Ludix.Mathematics;

namespace Ludix.Rendering.Drawing;

/// <summary>One vertex of the frame's draw list: a position in play-area pixels from the top-left, a texture coordinate and a colour.</summary>
public struct DrawVertex
{
    public Vector2 Position;

    /// <summary>Texture coordinate: u from the left, v from the bottom row of the texture's pixels.</summary>
    public Vector2 UV;

    public Color32 Color;
}
