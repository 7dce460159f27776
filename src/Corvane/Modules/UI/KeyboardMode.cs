namespace Corvane.Modules.UI;

/// <summary>
/// Whether the player of this run is on the keys: set by a navigation key or Esc, cleared by a pointer press. It carries
/// across scenes, so the next page shows its focus ring at once; <see cref="UIFocusNavigator"/> reads and sets it.
/// </summary>
public sealed class KeyboardMode
{
    public bool IsOn { get; set; }
}
