/*
 * Turns the mesh's index triples into pixel-space triangles on the frame's draw list, reading the
 * arrays afresh on each draw. A mesh that fails its check is skipped whole.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;

namespace Ludix.Rendering;

/// <summary>Draws a flat <see cref="Mesh"/> at its object's transform, optionally textured, tinted by <see cref="Color"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>
    /// The last mesh found broken, compared by reference: only a different broken instance logs
    /// again, even if this one was repaired in between.
    /// </summary>
    private Mesh? reported;

    public Mesh? Mesh { get; set; }

    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    internal override void Draw(DrawList list, in Matrix3x2 worldToPixels)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length == 0) return;
        // Past this check MakeVertex can index freely: indices are in range, and colours and
        // texture coordinates are either empty or one per vertex.
        var problem = mesh.Validate();
        if (problem != null)
        {
            // Report a broken mesh once instead of every frame.
            if (!ReferenceEquals(reported, mesh)) Log.Error(problem);
            reported = mesh;
            return;
        }
        // Row-vector order: local to world first, then world to pixels.
        var m = Transform.WorldMatrix * worldToPixels;
        var verts = mesh.Vertices;
        var colors = mesh.Colors;
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        var tint = Color;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            list.AddTriangle(Texture, MakeVertex(tris[i]), MakeVertex(tris[i + 1]), MakeVertex(tris[i + 2]));
        }

        DrawVertex MakeVertex(int index) => new()
        {
            Position = Vector2.Transform(new Vector2(verts[index].X, verts[index].Y), m),
            UV = uv.Length > 0 ? uv[index] : Vector2.Zero,
            Color = Color32.FromColor(colors.Length > 0 ? colors[index] * tint : tint),
        };
    }
}
