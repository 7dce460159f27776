using System.Numerics;
using Corvane.Game.UI;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.IAPStore;

/// <summary>Widgets the store's slots share: the slot card, the tag badge and the glossy button that carries a changing text.</summary>
public static class StoreWidgets
{
    public static readonly Color CARD_COLOR = Color.FromBytes(54, 63, 108);
    public static readonly Color FEATURED_CARD_COLOR = Color.FromBytes(66, 72, 128);
    public static readonly Color GIFT_CARD_COLOR = Color.FromBytes(44, 82, 88);
    public static readonly Color BADGE_COLOR = Color.FromBytes(255, 120, 84);
    public static readonly Color BUY_COLOR = UIKit.PRIMARY_BUTTON_COLOR;

    /// <summary>A glossy button whose label the caller changes; the label is returned with the button.</summary>
    public static (Button Button, Text Label) TextButton(string name, Ludix.Core.Transform parent, Vector2 size, Vector2 position, Color color, float fontSize)
    {
        var rect = UIKit.Rect(name, parent, new Vector2(1f, 0.5f), size, position);
        var face = rect.GameObject.AddComponent<Image>();
        face.Sprite = UIKitArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        var labelRect = UIKit.Stretched("Label", rect);
        labelRect.AnchoredPosition = new Vector2(0f, 4f);
        var label = UIKit.Label(labelRect, string.Empty, fontSize, FontStyle.Bold, UIKit.TEXT_COLOR);
        return (button, label);
    }

    /// <summary>A small rounded badge with a bold dark label at the slot's top right; hidden until it has a text.</summary>
    public static Text Badge(Ludix.Core.Transform parent, Vector2 position)
    {
        var rect = UIKit.Rect("Tag", parent, new Vector2(1f, 1f), new Vector2(230f, 54f), position);
        UIKit.Panel(rect, BADGE_COLOR, blocksPointer: false);
        var text = UIKit.Label(UIKit.Stretched("Label", rect), string.Empty, 32f, FontStyle.Bold, UIKit.TEXT_COLOR);
        rect.GameObject.SetActive(false);
        return text;
    }
}
