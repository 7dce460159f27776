using System.Numerics;
using Ludix.Core;

namespace Ludix.UI;

/// <summary>
/// A screen-space overlay canvas: the root of a UI tree, drawn above the world over the play area. Canvases draw in
/// <see cref="SortingOrder"/> order; within one, children after parents and siblings in order. A canvas nested under
/// another draws inline with its parent unless <see cref="OverrideSorting"/> is set. Disabling the component hides
/// its whole tree. Enabling a canvas makes sure an <see cref="EventSystem"/> delivers pointer events.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set is drawn by its own <see cref="SortingOrder"/> among the root canvases.</summary>
    public bool OverrideSorting { get; set; }

    internal long CreationIndex { get; } = Engine.CurrentOrNull?.NextCreationIndex() ?? 0;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c != null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>Play-area pixels per canvas unit (from the root canvas's <see cref="CanvasScaler"/>, else 1).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The root canvas's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = ScaleFactor;
            return new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
    }

    /// <summary>Lays every canvas out now instead of before the next ray cast or drawing.</summary>
    public static void ForceUpdateCanvases() => UIPass.Current.Prepare();

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        UILayout.Changed();
        EventSystem.EnsureExists();
    }

    // A canvas turned off skips its tree's layout; turned on again, the tree is laid out before it draws.
    protected internal override void OnDisable() => UILayout.Changed();
}
