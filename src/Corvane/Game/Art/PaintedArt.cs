using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Starts generated art: the texture is made at once and its pixels come from a worker, loaded from the art cache in
/// the data folder when it holds the picture, painted (and cached for the next start) otherwise. Until then the
/// renderer draws the texture's placeholder colour, so the frame that asks for art never waits for it.
/// </summary>
public static class PaintedArt
{
    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> whose picture <paramref name="key"/> names
    /// completely (with the painter's code, which the cache adds): two calls with one key must paint the same pixels.
    /// </summary>
    public static Texture2D Start<TShader>(string key, int width, int height, string name, TShader shader, Color32 placeholder = default) where TShader : struct, IPixelShader
    {
        var cache = CacheOfDataFolder();
        var texture = Texture2D.PaintInBackground(width, height, name, pixels =>
        {
            if (cache != null) cache.LoadOrPaint(key, pixels, width, height, shader);
            else PixelPainter.Fill(pixels, width, height, ref shader);
        });
        texture.Placeholder = placeholder;
        return texture;
    }

    private static ArtCache? CacheOfDataFolder()
    {
        try
        {
            return new ArtCache(Path.Combine(Application.PersistentDataPath, ArtCache.FOLDER_NAME));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[Art]: The art cache is off, the data folder cannot be used: {e.Message}");
            return null;
        }
    }
}
