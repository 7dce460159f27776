namespace Ludix.Overlay;

/// <summary>A single-line text field of a sheet; a masked one shows stars (a password).</summary>
public sealed record SurfaceField(string Id, string Placeholder, bool Masked = false, int CharacterLimit = 64);
