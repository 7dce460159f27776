namespace Ludix.Rendering;

/// <summary>
/// One frame's allowance of texture pixels sent to the GPU, shared by every texture drawn in the frame, so a large
/// picture goes up in row strips over several frames and a burst of new art over a few, instead of one long frame.
/// A frame always sends something while anything waits: its first upload goes even when larger than the allowance.
/// </summary>
internal sealed class TextureUploadBudget
{
    public TextureUploadBudget(int pixelsPerFrame)
    {
        if (pixelsPerFrame <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerFrame), $"The allowance must be positive, was {pixelsPerFrame}.");
        PixelsPerFrame = pixelsPerFrame;
    }

    public int PixelsPerFrame { get; }

    /// <summary>Pixels taken since <see cref="NextFrame"/>.</summary>
    public int UsedThisFrame { get; private set; }

    public void NextFrame() => UsedThisFrame = 0;

    /// <summary>Whether an upload that cannot be split (a small texture) may go in this frame; when it may, it is counted.</summary>
    public bool TryTake(int pixels)
    {
        if (pixels < 0) throw new ArgumentOutOfRangeException(nameof(pixels));
        if (UsedThisFrame > 0 && pixels > PixelsPerFrame - UsedThisFrame) return false;
        UsedThisFrame += pixels;
        return true;
    }

    /// <summary>
    /// How many of <paramref name="remainingRows"/> rows of <paramref name="width"/> pixels may go in this frame (0
    /// when the allowance is spent); the rows given are counted.
    /// </summary>
    public int TakeRows(int width, int remainingRows)
    {
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (remainingRows <= 0) return 0;
        var rows = Math.Min(remainingRows, (PixelsPerFrame - UsedThisFrame) / width);
        if (rows <= 0)
        {
            if (UsedThisFrame > 0) return 0;
            rows = 1;
        }
        UsedThisFrame += rows * width;
        return rows;
    }
}
