using System.Numerics;
using Ludix.Core;

namespace Ludix.Physics;

/// <summary>Base of the shapes that world ray casts find (<see cref="Physics2D"/>).</summary>
public abstract class Collider2D : Component
{
    /// <summary>The shape's centre relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    internal long CreationIndex { get; } = Engine.CurrentOrNull?.NextCreationIndex() ?? 0;

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var inverse)) return false;
        return ContainsLocal(Vector2.Transform(worldPoint, inverse) - Offset);
    }

    /// <summary>Whether a point relative to the shape's centre, in local units, lies inside.</summary>
    private protected abstract bool ContainsLocal(Vector2 local);
}
