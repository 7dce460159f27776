using System.Numerics;

namespace Ludix.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the object's position plus <see cref="Collider2D.Offset"/>, turning and scaling with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f;
}
