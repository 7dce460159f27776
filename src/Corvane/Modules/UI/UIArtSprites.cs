using Ludix.Rendering;

namespace Corvane.Modules.UI;

/// <summary>The sprites of <see cref="UIArt"/> that this run has painted; each is painted on first use.</summary>
public sealed class UIArtSprites
{
    private Sprite? panel;
    private Sprite? focusRing;

    public Sprite Panel => panel ??= UIArt.CreatePanel();

    public Sprite FocusRing => focusRing ??= UIArt.CreateFocusRing();
}
