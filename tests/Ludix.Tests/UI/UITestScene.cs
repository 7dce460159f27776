using System.Numerics;
using Ludix.Core;
using Ludix.UI;

namespace Ludix.Tests.UI;

/// <summary>Builds small UI trees on a 1080 × 1920 canvas (scale 1, so canvas units are pixels).</summary>
internal static class UITestScene
{
    public static GameObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    /// <summary>An image of the given size whose centre is at a window point (pixels from the top-left).</summary>
    public static Image Box(string name, Transform parent, Vector2 centreFromTopLeft, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rect = go.RectTransform!;
        rect.SetAnchor(Vector2.Zero);
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(centreFromTopLeft.X, Screen.Height - centreFromTopLeft.Y);
        return go.AddComponent<Image>();
    }
}
