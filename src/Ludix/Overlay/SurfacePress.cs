namespace Ludix.Overlay;

/// <summary>A press of a sheet's button, with what its fields held at that moment.</summary>
public sealed record SurfacePress(string SheetId, string ButtonId, IReadOnlyDictionary<string, string> Fields);
