using System.Numerics;
using Corvane.Modules.Audio;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>Widgets the menu scene's pages share: the coins panel with its add button, and round icon buttons with a caption.</summary>
public static class MenuWidgets
{
    public const string ADD_COINS_BUTTON_NAME = "[Add Coins]";
    public static readonly Color ICON_BUTTON_COLOR = Color.FromBytes(58, 66, 112);

    /// <summary>The coins panel with a plus button at its right end that opens the store.</summary>
    public static (UICurrencyPanel Panel, Button Add) CoinsPanel(Transform parent, Vector2 anchor, Vector2 position)
    {
        var panel = UICurrencyPanel.Build(parent, anchor, position);
        var rect = panel.GameObject.RectTransform!;
        if (panel.amountText != null)
        {
            // A long balance ("1.02K") shrinks to keep a gap before the plus button instead of touching it.
            panel.amountText.GameObject.RectTransform!.SizeDelta = new Vector2(135f, 100f);
            panel.amountText.ShrinkToFit = true;
            panel.amountText.MinFontSize = 36f;
        }
        var add = UIKit.Button(ADD_COINS_BUTTON_NAME, rect, new Vector2(90f, 90f), new Vector2(130f, 0f), "+", UIKit.PRIMARY_BUTTON_COLOR, static () => StoreAccess.Open());
        return (panel, add);
    }

    /// <summary>A square button with an icon over a short caption (an empty caption centres the icon).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Sprite icon, string caption, Action onClick)
    {
        var rect = UIKit.Rect(name, parent, anchor, size, position);
        UIKit.Panel(rect, ICON_BUTTON_COLOR);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
            onClick();
        });
        var hasCaption = caption.Length > 0;
        var iconSize = hasCaption ? size.X * 0.5f : size.X * 0.62f;
        var iconRect = UIKit.Centered("Icon", rect, new Vector2(iconSize, iconSize), new Vector2(0f, hasCaption ? size.Y * 0.12f : 0f));
        var image = iconRect.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (hasCaption)
        {
            UIKit.Label("Caption", rect, new Vector2(0.5f, 0f), new Vector2(size.X - 10f, size.Y * 0.3f), new Vector2(0f, 8f), caption, size.Y * 0.2f, FontStyle.Bold, UIKit.TEXT_COLOR);
        }
        return button;
    }
}
