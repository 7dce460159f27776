/*
 * Checks that combining two sprites draws the icon centred over the background and blends it by
 * the icon's alpha into a new texture. Solid builds single-colour inputs, and the tests read
 * individual pixels of the result to pin the blend, the rounding of the offset and the size check.
 */
using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.LevelSystem;

public sealed class SpriteUtilsTests
{
    private static Sprite Solid(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height, "t");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) texture.SetPixel32(x, y, color);
        return Sprite.FromTexture(texture);
    }

    [Fact]
    public void CombineSprites_CentresTheIconAndBlendsEveryChannelByItsAlpha()
    {
        var background = Solid(4, 4, new Color32(200, 100, 0, 255));
        var icon = new Texture2D(2, 2, "icon");
        icon.SetPixel32(0, 0, new Color32(0, 0, 255, 255));   // opaque: replaces the background
        icon.SetPixel32(1, 0, new Color32(0, 0, 255, 0));     // transparent: background and its alpha stay
        icon.SetPixel32(0, 1, new Color32(100, 200, 255, 51)); // 20 %: d + (f - d) * 0.2, alpha too
        icon.SetPixel32(1, 1, new Color32(0, 0, 0, 255));

        var combined = SpriteUtils.CombineSprites(background, Sprite.FromTexture(icon));
        var t = combined.Texture;

        Assert.Equal((4, 4), (t.Width, t.Height));
        Assert.NotSame(background.Texture, t);
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(1, 1));
        Assert.Equal(new Color32(200, 100, 0, 255), t.GetPixel32(2, 1));
        // The 2 by 2 icon sits at offset (1, 1), so its pixel (0, 1) lands here. Red is 200 - 100
        // x 0.2 = 180, green 100 + 100 x 0.2 = 120, blue 255 x 0.2 = 51, and alpha 255 - 204 x 0.2
        // = 214.2, stored as 214.
        Assert.Equal(new Color32(180, 120, 51, 214), t.GetPixel32(1, 2));
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel32(2, 2));
        Assert.Equal(new Color32(200, 100, 0, 255), t.GetPixel32(0, 0));
        Assert.Equal(new Color32(200, 100, 0, 255), t.GetPixel32(3, 3));
        Assert.Equal(new Vector2(0.5f, 0.5f), combined.Pivot);
        Assert.Equal((0f, 0f, 4f, 4f), combined.Rect);
        // The input must stay unchanged, since other users may share the background's texture.
        Assert.Equal(new Color32(200, 100, 0, 255), background.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void CombineSprites_OffsetTruncatesTowardZero()
    {
        // (5 - 2) / 2 = 1 horizontally and (3 - 2) / 2 = 0 vertically.
        var combined = SpriteUtils.CombineSprites(Solid(5, 3, new Color32(0, 0, 0, 255)), Solid(2, 2, new Color32(255, 255, 255, 255)));
        var white = new List<(int, int)>();
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 5; x++)
                if (combined.Texture.GetPixel32(x, y).R == 255) white.Add((x, y));
        // The pairs are in scan order, x within y, and show the icon in columns 1 and 2 and rows 0
        // and 1.
        Assert.Equal(new[] { (1, 0), (2, 0), (1, 1), (2, 1) }, white);
    }

    /// <summary>
    /// One pixel too much in width is enough to be refused, even though the heights match.
    /// </summary>
    [Fact]
    public void CombineSprites_WithAnIconLargerThanTheBackground_FailsClearly()
    {
        var error = Assert.Throws<ArgumentException>(() => SpriteUtils.CombineSprites(Solid(2, 2, default), Solid(3, 2, default)));
        Assert.Contains("larger than the background", error.Message);
    }
}
