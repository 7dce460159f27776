using Corvane.Game.Controllers;
using Ludix.Core;

namespace Corvane.Game.Settings;

/// <summary>
/// A group of settings rows that shows by its own rule rather than by its rows' flags: the in-level group (leaving the
/// level for the menu) shows only while a game runs in a build that has a menu scene.
/// </summary>
public sealed class SettingsElementsGroup : Component
{
    /// <summary>Whether the group's rows belong to a running level.</summary>
    public bool inLevelOnly = true;

    public bool IsGroupActive => !inLevelOnly || (GameController.Instance != null && GameController.HasScene(GameConsts.SCENE_MENU));

    /// <summary>Shows or hides the group's object by its rule.</summary>
    public void Refresh() => GameObject.SetActive(IsGroupActive);
}
