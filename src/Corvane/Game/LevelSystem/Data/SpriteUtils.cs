using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>Sprite helpers that work on CPU pixels.</summary>
public static class SpriteUtils
{
    /// <summary>
    /// A new sprite of the background's texture size with the foreground centred and alpha-blended over it. Every
    /// channel, alpha too, moves toward the foreground by the foreground's alpha, so a half-transparent icon over an
    /// opaque background leaves the result opaque only where the background was.
    /// </summary>
    public static Sprite CombineSprites(Sprite backgroundSprite, Sprite foregroundSprite)
    {
        ArgumentNullException.ThrowIfNull(backgroundSprite);
        ArgumentNullException.ThrowIfNull(foregroundSprite);
        var background = backgroundSprite.Texture;
        var foreground = foregroundSprite.Texture;
        if (foreground.Width > background.Width || foreground.Height > background.Height)
        {
            throw new ArgumentException($"The icon '{foreground.Name}' ({foreground.Width} x {foreground.Height}) is larger than the background '{background.Name}' ({background.Width} x {background.Height}).", nameof(foregroundSprite));
        }

        var result = new Texture2D(background.Width, background.Height, background.Name + "+" + foreground.Name)
        {
            FilterMode = background.FilterMode,
        };
        result.SetPixels32(background.GetPixels32());

        var offsetX = (background.Width - foreground.Width) / 2;
        var offsetY = (background.Height - foreground.Height) / 2;
        for (var j = 0; j < foreground.Height; j++)
        {
            for (var i = 0; i < foreground.Width; i++)
            {
                var f = foreground.GetPixel(i, j);
                var x = i + offsetX;
                var y = j + offsetY;
                var d = result.GetPixel(x, y);
                var a = Math.Clamp(f.A, 0f, 1f);
                result.SetPixel(x, y, new Color(
                    d.R + (f.R - d.R) * a,
                    d.G + (f.G - d.G) * a,
                    d.B + (f.B - d.B) * a,
                    d.A + (f.A - d.A) * a));
            }
        }

        result.Apply();
        return Sprite.Create(result, (0, 0, result.Width, result.Height), new Vector2(0.5f, 0.5f), backgroundSprite.PixelsPerUnit, backgroundSprite.Border);
    }
}
