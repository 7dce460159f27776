using System.Numerics;

namespace Ludix.Physics;

/// <summary>A disc of <see cref="Radius"/> around the object's position plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    private protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}
