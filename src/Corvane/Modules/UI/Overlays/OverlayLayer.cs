namespace Corvane.Modules.UI.Overlays;

/// <summary>The screen overlay of this run; ending the run stops its animation and takes away the layer it built itself.</summary>
public sealed class OverlayLayer : IDisposable
{
    public Overlay? Overlay { get; set; }

    public void Dispose()
    {
        Overlay?.Release();
        Overlay = null;
    }
}
