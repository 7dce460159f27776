namespace Ludix.Overlay;

/// <summary>
/// A covering sheet: a title, a message, an optional long <see cref="Document"/> that scrolls (terms to read), fields
/// and buttons over a dimmed game. <see cref="Pressed"/> runs on the main thread; whoever opened the sheet decides there
/// whether it closes.
/// </summary>
public sealed record SurfaceSheet(string Id, string Title, string Message, IReadOnlyList<SurfaceField> Fields, IReadOnlyList<SurfaceButton> Buttons, Action<SurfacePress> Pressed, string? Document = null);
