using System.Numerics;
using Corvane.Modules.Audio;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>Builds the pages' widgets on a 1080 × 1920 reference canvas: rectangles, labels, panels and buttons.</summary>
public static class UIKit
{
    public static readonly Color TEXT_COLOR = Color.White;
    public static readonly Color MUTED_TEXT_COLOR = Color.FromBytes(176, 186, 224);
    public static readonly Color GOLD_COLOR = Color.FromBytes(255, 214, 92);
    public static readonly Color PANEL_COLOR = Color.FromBytes(38, 44, 78);
    public static readonly Color PANEL_EDGE_COLOR = Color.FromBytes(74, 85, 140);
    public static readonly Color DIM_COLOR = new(0.03f, 0.04f, 0.08f, 0.72f);
    public static readonly Color PRIMARY_BUTTON_COLOR = Color.FromBytes(70, 190, 110);
    public static readonly Color SECONDARY_BUTTON_COLOR = Color.FromBytes(92, 102, 150);

    /// <summary>A root screen-space canvas with the reference scaler and an input receiver.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rectangle anchored at one point of its parent, its pivot there too.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle centred on its parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = Rect(name, parent, new Vector2(0.5f, 0.5f), size, position);
        return rect;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect;
    }

    /// <summary>A text over the whole rectangle; it never catches the pointer.</summary>
    public static Text Label(RectTransform rect, string content, float fontSize, FontStyle style, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text in a new child rectangle.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string content, float fontSize, FontStyle style, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Rect(name, parent, anchor, size, position), content, fontSize, style, color, alignment);

    /// <summary>A rounded panel image; it catches the pointer when <paramref name="blocksPointer"/>.</summary>
    public static Image Panel(RectTransform rect, Color color, bool blocksPointer = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UIKitArt.Panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A plain rectangle of colour (a dimmed background).</summary>
    public static Image Fill(RectTransform rect, Color color, bool blocksPointer = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A rounded button with a bold label; a press plays the button sound before the action.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Vector2 position, string label, Color color, Action onClick)
    {
        var rect = Centered(name, parent, size, position);
        Panel(rect, color);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
            onClick();
        });
        Label(Stretched("Label", rect), label, size.Y * 0.42f, FontStyle.Bold, TEXT_COLOR);
        return button;
    }

    /// <summary>A glossy action button with a shadowed bold label; a press plays the button sound before the action.</summary>
    public static Button ActionButton(string name, Transform parent, Vector2 size, Vector2 position, string label, Color color, Action onClick)
    {
        var rect = Centered(name, parent, size, position);
        var face = rect.GameObject.AddComponent<Image>();
        face.Sprite = UIKitArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
            onClick();
        });
        var fontSize = size.Y * 0.4f;
        var shadow = Stretched("Shadow", rect);
        shadow.AnchoredPosition = new Vector2(0f, 1f);
        Label(shadow, label, fontSize, FontStyle.Bold, new Color(0f, 0f, 0f, 0.28f));
        var text = Stretched("Label", rect);
        text.AnchoredPosition = new Vector2(0f, 5f);
        Label(text, label, fontSize, FontStyle.Bold, TEXT_COLOR);
        return button;
    }

    /// <summary>A round icon button (an image on a glossy disc); a press plays the button sound before the action.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, float size, Vector2 position, Sprite icon, Color color, Action onClick)
    {
        var rect = Rect(name, parent, anchor, new Vector2(size, size), position);
        var face = rect.GameObject.AddComponent<Image>();
        face.Sprite = UIKitArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
            onClick();
        });
        var iconRect = Centered("Icon", rect, new Vector2(size * 0.56f, size * 0.56f), new Vector2(0f, size * 0.04f));
        Icon(iconRect, icon, TEXT_COLOR);
        return button;
    }

    /// <summary>A title ribbon across a panel's top edge, its text shadowed.</summary>
    /// <summary>How far a ribbon's title keeps from each end: the notched end's slice and a margin.</summary>
    public const float RIBBON_END_INSET = 80f;

    public static Text Ribbon(Transform parent, string title, float width, Vector2 position, Color color)
    {
        var rect = Rect("Ribbon", parent, new Vector2(0.5f, 1f), new Vector2(width, 150f), position);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UIKitArt.Ribbon;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        // The title keeps to the ribbon's flat middle: a long one shrinks rather than run onto the notched ends.
        var shadow = Stretched("Shadow", rect);
        shadow.SizeDelta = new Vector2(-2f * RIBBON_END_INSET, 0f);
        shadow.AnchoredPosition = new Vector2(0f, 2f);
        Label(shadow, title, 72f, FontStyle.Bold, new Color(0f, 0f, 0f, 0.3f));
        var text = Stretched("Title", rect);
        text.SizeDelta = new Vector2(-2f * RIBBON_END_INSET, 0f);
        text.AnchoredPosition = new Vector2(0f, 8f);
        return Label(text, title, 72f, FontStyle.Bold, TEXT_COLOR);
    }

    /// <summary>An image that keeps its aspect and never catches the pointer.</summary>
    public static Image Icon(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The centre of a rectangle in window pixels from the top-left (where a pointer must press it).</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return PlayArea.UIToWindow(new Vector2(centre.X, centre.Y));
    }

    /// <summary>The world point (on the camera's plane) under the centre of a rectangle.</summary>
    public static Vector3 WorldCenter(RectTransform rect)
    {
        var camera = Ludix.Rendering.Camera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorldPoint(ScreenCenter(rect));
    }

    /// <summary>A rectangle's centre in the canvas of a world point (play-area pixels from the bottom-left, divided by the canvas scale).</summary>
    public static Vector2 WorldToCanvasOffset(Vector3 world, Canvas canvas)
    {
        var camera = Ludix.Rendering.Camera.Main;
        if (camera == null) return Vector2.Zero;
        var window = camera.WorldToScreenPoint(world);
        var ui = PlayArea.WindowToUI(window);
        var scale = canvas.ScaleFactor;
        return new Vector2(ui.X / scale - canvas.Size.X / 2f, ui.Y / scale - canvas.Size.Y / 2f);
    }
}
