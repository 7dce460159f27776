namespace Ludix.Core;

/// <summary>Draws the scene once per frame, after the late phase and before end-of-frame routines.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}
