/*
 * Builds the gear button under a given parent and routes its click through an attached component
 * to UISettings.Open.
 */
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>The gear button other screens carry: it opens the settings page (with the button sound).</summary>
public sealed class SettingsPanelButton : Component
{
    public const string OBJECT_NAME = "[Settings Button]";

    public static Button Build(Transform parent, Vector2 anchor, Vector2 position, float size = 130f)
    {
        // The component needs the finished button's object, so the click lambda captures this
        // variable and reads it when clicked, after the assignment below.
        SettingsPanelButton? owner = null;
        var button = MenuWidgets.IconButton(OBJECT_NAME, parent, anchor, new Vector2(size, size), position, MenuIconFactory.CreateGear(), string.Empty, () => owner?.OnClick());
        owner = button.GameObject.AddComponent<SettingsPanelButton>();
        return button;
    }

    public void OnClick() => UISettings.Open();
}
