namespace Ludix.Desktop;

/// <summary>
/// How many font atlases one frame may rasterise, shared by the faces: one, so that texts first drawn at several new
/// sizes in the same frame (a label growing through the sizes, a page of new texts) spread their cost over frames.
/// </summary>
internal sealed class FontAtlasBudget
{
    public const int BUILDS_PER_FRAME = 1;

    private int buildsThisFrame;

    public bool CanBuild => buildsThisFrame < BUILDS_PER_FRAME;

    /// <summary>The most atlases a frame built (the first draw of a size with nothing to stand in may go over).</summary>
    public int MostInAFrame { get; private set; }

    public void NewFrame() => buildsThisFrame = 0;

    public void Spend()
    {
        buildsThisFrame++;
        if (buildsThisFrame > MostInAFrame) MostInAFrame = buildsThisFrame;
    }
}
