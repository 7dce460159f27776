using System.Numerics;
using Ludix.Core;

namespace Ludix.UI.Events;

/// <summary>The pointer's state handed to UI event handlers; one instance is reused, so handlers copy what they keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels from the top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, window pixels from the top-left.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object under the pointer (the topmost graphic hit), or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object whose handler took the press, or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The wheel's turn this frame in notches (y positive away from the user, x positive to the right).</summary>
    public System.Numerics.Vector2 ScrollDelta { get; internal set; }
}
