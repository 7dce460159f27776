using System.Numerics;
using Ludix.Mathematics;

namespace Ludix.Rendering;

/// <summary>
/// A flat mesh: vertices (x, y in local units; z ignored), optional per-vertex colours and texture coordinates,
/// and triangles as triples of vertex indices.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices
    {
        get => vertices;
        set => vertices = value ?? Array.Empty<Vector3>();
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set => colors = value ?? Array.Empty<Color>();
    }

    /// <summary>Per-vertex texture coordinates (0..1 from the bottom-left); empty means (0, 0).</summary>
    public Vector2[] UV
    {
        get => uv;
        set => uv = value ?? Array.Empty<Vector2>();
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set => triangles = value ?? Array.Empty<int>();
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
    }

    /// <summary>Checks the arrays agree; answers the first problem found, or null.</summary>
    public string? Validate()
    {
        if (triangles.Length % 3 != 0) return $"Mesh '{Name}' has {triangles.Length} triangle indices, not a multiple of 3.";
        if (colors.Length != 0 && colors.Length != vertices.Length) return $"Mesh '{Name}' has {colors.Length} colours for {vertices.Length} vertices.";
        if (uv.Length != 0 && uv.Length != vertices.Length) return $"Mesh '{Name}' has {uv.Length} texture coordinates for {vertices.Length} vertices.";
        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length) return $"Mesh '{Name}' triangle index {triangles[i]} at {i} is outside its {vertices.Length} vertices.";
        }
        return null;
    }
}
