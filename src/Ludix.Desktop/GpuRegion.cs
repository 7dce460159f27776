using System.Numerics;

namespace Ludix.Desktop;

/// <summary>Where an engine texture lives on the GPU: the texture id and how its [0, 1] coordinates map into it (an atlas page or the whole texture).</summary>
internal readonly record struct GpuRegion(uint Id, Vector2 Offset, Vector2 Scale)
{
    public Vector2 Map(Vector2 uv) => Offset + uv * Scale;
}
