using System.Numerics;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>The box a figure drawing covers around its origin: a centre and half-sizes, in the drawing's local units.</summary>
public readonly record struct FigureBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
}
