using Ludix.Mathematics;
using Ludix.Rendering;

namespace Ludix.Overlay;

/// <summary>
/// How the native surface draws its sheets: the sprites and colours of the game above which it runs, so that a host
/// SDK's sign-in or payment sheet reads as part of the game. The game gives its look through whoever installs the
/// surface; without one, the sheets are plain rectangles in these default colours.
/// </summary>
public sealed record SurfaceLook
{
    /// <summary>Flat rectangles in the default colours.</summary>
    public static SurfaceLook Plain { get; } = new();

    /// <summary>A white rounded rectangle, sliced and tinted: the sheet's panel, its fields, the document box and the status line.</summary>
    public Sprite? Panel { get; init; }

    /// <summary>A white button face, sliced and tinted per button.</summary>
    public Sprite? Button { get; init; }

    /// <summary>A white banner, sliced, that carries the title across the panel's top edge; without one the title is plain text.</summary>
    public Sprite? Ribbon { get; init; }

    public Color Dim { get; init; } = new(0.02f, 0.03f, 0.06f, 0.62f);

    public Color PanelColor { get; init; } = Color.FromBytes(34, 40, 70);

    public Color RibbonColor { get; init; } = Color.FromBytes(92, 102, 150);

    public Color TextColor { get; init; } = Color.White;

    /// <summary>The message under the title and the document's text.</summary>
    public Color MessageColor { get; init; } = Color.FromBytes(214, 220, 240);

    public Color PrimaryButtonColor { get; init; } = Color.FromBytes(70, 190, 110);

    public Color ButtonColor { get; init; } = Color.FromBytes(92, 102, 150);

    public Color FieldColor { get; init; } = Color.FromBytes(236, 238, 246);

    public Color FieldTextColor { get; init; } = Color.FromBytes(20, 24, 40);

    public Color PlaceholderColor { get; init; } = Color.FromBytes(130, 136, 160);

    /// <summary>An error beside its field or above the buttons; it must read as an error on <see cref="PanelColor"/>.</summary>
    public Color ErrorColor { get; init; } = Color.FromBytes(255, 138, 128);

    public Color FocusColor { get; init; } = Color.FromBytes(255, 214, 92);

    /// <summary>The box behind a long text that scrolls (terms).</summary>
    public Color DocumentColor { get; init; } = Color.FromBytes(24, 28, 52);
}
