namespace Ludix.Overlay;

/// <summary>A button of a sheet; the primary one is drawn in the accent colour.</summary>
public sealed record SurfaceButton(string Id, string Label, bool Primary = false);
