using Ludix.InputSystem;

namespace Corvane.Game.Dev;

/// <summary>
/// The developer panel's authored settings: whether the panel is enabled, whether its toggle button starts visible,
/// whether its list starts open, and a key that shows or hides the whole panel (none by default, so a build whose
/// settings don't name one offers no way in).
/// </summary>
public sealed class DevPanelSettings
{
    public bool isEnabled = true;

    /// <summary>The toggle button starts invisible (a press held over a second reveals it).</summary>
    public bool isHidden = true;

    /// <summary>The list of buttons is open when the game scene starts.</summary>
    public bool openOnStart;

    /// <summary>A key that flips <see cref="isEnabled"/> while playing; <see cref="Key.None"/> for none.</summary>
    public Key toggleKey = Key.None;
}
