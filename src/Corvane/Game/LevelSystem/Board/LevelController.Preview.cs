using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// The placement preview of the play controller: the cells a snapped figure would fill, the rows and columns it would
/// complete, and the sparkle over those lines. Runs on every snap of a drag, so it reuses its meshes and allocates
/// nothing once each line count has been seen.
/// </summary>
public sealed partial class LevelController
{
    public static readonly Color PLACEMENT_PREVIEW_COLOR = new(1f, 1f, 1f, 0.5f);

    /// <summary>Distance the preview particle sits in front of the board.</summary>
    public const float PREVIEW_PARTICLE_DEPTH = -1.2f;

    /// <summary>The mesh over the line cells of the current preview, or null.</summary>
    public Mesh? previewMesh;

    /// <summary>The line cells counted by the current preview: the width per full row plus the height per full column.</summary>
    public static int PreviewCount => Play.PreviewCount;

    /// <summary>
    /// Shows where the figure would land with its cell (0, 0) on <paramref name="elementPosition"/>: its cells half
    /// transparent in the colour's sprite, and every row and column it would complete in the opaque sprite, with the
    /// particle over them. Nothing when the figure does not fit there.
    /// </summary>
    public static void EnablePreview(SpriteData? spriteData, LevelFigure figure, Vector2Int elementPosition)
    {
        var board = LevelRepresentation;
        if (board == null || !CanPlaceElement(figure, elementPosition)) return;
        var matrix = board.LevelMatrix;
        var width = board.Width;
        var height = board.Height;
        var sprite = spriteData?.sprite;
        var play = Play;
        var previewCount = 0;

        for (var fy = 0; fy < figure.size.Y; fy++)
        {
            for (var fx = 0; fx < figure.size.X; fx++)
            {
                if (figure.IsActive(fx, fy)) matrix[elementPosition.X + fx, elementPosition.Y + fy].EnablePreview(sprite, PLACEMENT_PREVIEW_COLOR, false);
            }
        }

        // The lines are judged on the board with the figure added, the same state the placement would clear.
        var lines = board.Model.FindFullLinesWith(figure.Mask, elementPosition.X, elementPosition.Y);
        for (var y = 0; y < height; y++)
        {
            if (!lines.HasRow(y)) continue;
            for (var x = 0; x < width; x++)
            {
                if (!matrix[x, y].IsLinePreview) matrix[x, y].EnablePreview(sprite, Color.White, true);
            }
            previewCount += width;
        }
        for (var x = 0; x < width; x++)
        {
            if (!lines.HasColumn(x)) continue;
            for (var y = 0; y < height; y++)
            {
                if (!matrix[x, y].IsLinePreview) matrix[x, y].EnablePreview(sprite, Color.White, true);
            }
            previewCount += height;
        }

        play.PreviewCount = previewCount;
        if (lines.IsEmpty) return;
        var instance = play.Controller;
        var mesh = GenerateFlatMesh(matrix);
        if (instance != null) instance.previewMesh = mesh;
        var particle = instance?.previewParticle;
        if (particle == null) return;
        var areaPosition = board.areaTransform?.Position ?? Vector3.Zero;
        particle.Transform.Position = areaPosition with { Z = areaPosition.Z + PREVIEW_PARTICLE_DEPTH };
        particle.Enable(mesh, spriteData?.previewParticleColor ?? Color.White, previewCount);
    }

    /// <summary>Ends the preview on every cell and stops the particle.</summary>
    public static void DisablePreview()
    {
        var play = Play;
        play.PreviewCount = 0;
        var board = play.Board;
        if (board != null)
        {
            var matrix = board.LevelMatrix;
            for (var y = 0; y < board.Height; y++)
            {
                for (var x = 0; x < board.Width; x++) matrix[x, y].DisablePreview();
            }
        }
        var instance = play.Controller;
        if (instance == null) return;
        instance.previewMesh = null;
        if (instance.previewParticle != null && !instance.previewParticle.IsDestroyed) instance.previewParticle.Disable();
    }

    /// <summary>
    /// A flat mesh with one quad per line-preview cell (rows outer), in coordinates relative to the board's centre,
    /// sized by cell (0, 0). Meshes are kept per quad count and refilled, so a drag allocates nothing in its steady state.
    /// </summary>
    public static Mesh GenerateFlatMesh(LevelElementBehavior[,] matrix)
    {
        var width = matrix.GetLength(0);
        var height = matrix.GetLength(1);
        var quads = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (matrix[x, y].IsLinePreview) quads++;
            }
        }
        var play = Play;
        var previewMeshes = play.PreviewMeshes;
        if (previewMeshes.Length < width * height + 1) play.PreviewMeshes = previewMeshes = new Mesh?[width * height + 1];
        var mesh = previewMeshes[quads] ??= CreateQuadMesh(quads);
        var vertices = mesh.Vertices;
        var size = matrix[0, 0].Size;
        var sx = size.X;
        var sy = size.Y;
        var halfWidth = sx * width / 2f;
        var halfHeight = sy * height / 2f;
        var v = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!matrix[x, y].IsLinePreview) continue;
                vertices[v] = new Vector3(sx * x - halfWidth, sy * y - halfHeight, 0f);
                vertices[v + 1] = new Vector3(sx * (x + 1) - halfWidth, sy * y - halfHeight, 0f);
                vertices[v + 2] = new Vector3(sx * x - halfWidth, sy * (y + 1) - halfHeight, 0f);
                vertices[v + 3] = new Vector3(sx * (x + 1) - halfWidth, sy * (y + 1) - halfHeight, 0f);
                v += 4;
            }
        }
        return mesh;
    }

    private static Mesh CreateQuadMesh(int quads)
    {
        var triangles = new int[quads * 6];
        var uv = new Vector2[quads * 4];
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            triangles[q * 6] = v;
            triangles[q * 6 + 1] = v + 2;
            triangles[q * 6 + 2] = v + 1;
            triangles[q * 6 + 3] = v + 1;
            triangles[q * 6 + 4] = v + 2;
            triangles[q * 6 + 5] = v + 3;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(0f, 1f);
            uv[v + 3] = new Vector2(1f, 1f);
        }
        return new Mesh { Name = "Preview Mesh", Vertices = new Vector3[quads * 4], Triangles = triangles, UV = uv };
    }
}
