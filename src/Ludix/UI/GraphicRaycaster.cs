using Ludix.Core;
namespace Ludix.UI;

/// <summary>
/// The input receiver of a canvas: while it is disabled, nothing in its canvas (down to the next canvas with a
/// receiver of its own) takes pointer ray casts. A canvas without one takes input as its parent canvas does.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
