using Ludix.Core;
using Ludix.UI;
namespace Ludix.Physics;

/// <summary>What lies under a screen point: a UI graphic (which wins) or a world collider, or nothing.</summary>
public readonly record struct ScreenHit(Graphic? Graphic, Collider2D? Collider)
{
    public bool IsUI => Graphic != null;

    public GameObject? GameObject => Graphic?.GameObject ?? Collider?.GameObject;
}
