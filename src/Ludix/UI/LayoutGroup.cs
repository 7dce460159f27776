using Ludix.Core;
using Ludix.Rendering.Text;

namespace Ludix.UI;

/// <summary>
/// Base of the layout groups: arranges the active children of its object inside its padding. A child with a
/// <see cref="LayoutElement"/> that ignores layout keeps its own place. Groups are laid out before a UI ray cast or
/// drawing, and only when something that affects the layout changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding
    {
        get => padding;
        set => UILayout.Set(ref padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => UILayout.Set(ref childAlignment, value);
    }

    /// <summary>The size the children take with padding and spacing, as of the last layout.</summary>
    public System.Numerics.Vector2 ContentSize { get; protected set; }

    /// <summary>Arranges the children of the group's own rectangle.</summary>
    internal abstract void Apply(RectTransform self);

    protected internal override void OnEnable() => UILayout.Changed();

    protected internal override void OnDisable() => UILayout.Changed();

    /// <summary>Whether the child takes part in the layout, with its rectangle and layout element.</summary>
    protected static bool Takes(Transform child, out RectTransform rect, out LayoutElement? element)
    {
        rect = (child as RectTransform)!;
        element = null;
        if (rect == null || !child.GameObject.ActiveSelf) return false;
        element = child.GameObject.GetComponent<LayoutElement>();
        if (element != null && !element.Enabled) element = null;
        return element == null || !element.IgnoreLayout;
    }

    protected static float PreferredHeightOf(RectTransform rect, LayoutElement? element)
    {
        if (element != null && element.PreferredHeight >= 0f) return element.PreferredHeight;
        var text = rect.GameObject.GetComponent<Text>();
        if (text != null) return text.PreferredHeight;
        var group = rect.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.ContentSize.Y;
        return rect.Size.Y;
    }

    protected static float PreferredWidthOf(RectTransform rect, LayoutElement? element)
    {
        if (element != null && element.PreferredWidth >= 0f) return element.PreferredWidth;
        var text = rect.GameObject.GetComponent<Text>();
        if (text != null) return text.PreferredWidth;
        var group = rect.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.ContentSize.X;
        return rect.Size.X;
    }

    /// <summary>Places a child by its top-left corner (relative to the group's top-left, y down) at a size.</summary>
    protected static void Place(RectTransform rect, float x, float y, float w, float h)
    {
        var anchor = new System.Numerics.Vector2(0f, 1f);
        if (rect.AnchorMin != anchor) rect.AnchorMin = anchor;
        if (rect.AnchorMax != anchor) rect.AnchorMax = anchor;
        var sizeDelta = new System.Numerics.Vector2(w, h);
        if (rect.SizeDelta != sizeDelta) rect.SizeDelta = sizeDelta;
        var pivot = rect.Pivot;
        var anchored = new System.Numerics.Vector2(x + w * pivot.X, -y - h * (1f - pivot.Y));
        if (rect.AnchoredPosition != anchored) rect.AnchoredPosition = anchored;
    }

    /// <summary>The offset of content of a size inside a span, by an alignment index (0 start, 1 middle, 2 end).</summary>
    protected static float Align(int index, float spare) => index switch
    {
        0 => 0f,
        1 => Math.Max(0f, spare) * 0.5f,
        _ => Math.Max(0f, spare),
    };
}
