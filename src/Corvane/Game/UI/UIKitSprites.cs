/*
 * Holds one session's sprites for UIKitArt, whose properties read them here and whose Create
 * methods paint them; UIKitArt.Reset forgets this object and the cached sprites with it.
 */
using Ludix.Rendering;

namespace Corvane.Game.UI;

/// <summary>The sprites of <see cref="UIKitArt"/> that this run has painted; each is painted on first use.</summary>
public sealed class UIKitSprites
{
    private Sprite? panel;
    private Sprite? ring;
    private Sprite? disc;
    private Sprite? button;
    private Sprite? ribbon;
    private Sprite? sparkle;
    private Sprite? gear;
    private Sprite? star;
    private Sprite? glow;

    public Sprite Panel => panel ??= UIKitArt.CreatePanel();

    public Sprite Ring => ring ??= UIKitArt.CreateRing(12f);

    /// <summary>
    /// A ring too thick to have a hole: its outer radius is 128 / 2 - 1 = 63, so a thickness of 64
    /// puts the inner edge at -1.
    /// </summary>
    public Sprite Disc => disc ??= UIKitArt.CreateRing(64f);

    public Sprite Button => button ??= UIKitArt.CreateButton();

    public Sprite Ribbon => ribbon ??= UIKitArt.CreateRibbon();

    public Sprite Sparkle => sparkle ??= UIKitArt.CreateStar("Kit Sparkle", 4, 0.28f);

    public Sprite Star => star ??= UIKitArt.CreateStar("Kit Star", 5, 0.45f);

    public Sprite Gear => gear ??= UIKitArt.CreateGear();

    public Sprite Glow => glow ??= UIKitArt.CreateGlow();
}
