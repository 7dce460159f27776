using Ludix.Core;

namespace Ludix.UI;

/// <summary>
/// Marks a change to a layout input that the scene's structure does not show: rectangle settings, layout settings and
/// texts. The UI pass keeps the count of those changes and lays out again only when it moved (or the tree, the screen
/// or a canvas scale changed). A change made with no engine running (a plain test's rectangle) has no pass to tell.
/// </summary>
internal static class UILayout
{
    public static void Changed() => Engine.CurrentOrNull?.UI.LayoutInputChanged();

    /// <summary>Sets a field and marks the layout changed when the value differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Engine.CurrentOrNull?.UI.LayoutInputChanged();
    }
}
