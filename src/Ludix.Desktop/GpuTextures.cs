using Ludix.Mathematics;
using Ludix.Rendering;
using Raylib_cs;
using LudixTexture = Ludix.Rendering.Texture2D;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Ludix.Desktop;

/// <summary>
/// Uploads engine textures to the GPU when their <see cref="LudixTexture.Version"/> changes and frees the GPU copies
/// of textures the game no longer holds.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<Entry> entries = new();
    private int framesSinceSweep;

    private sealed class Entry
    {
        public RlTexture Texture;
        public WeakReference<LudixTexture> Owner = null!;
    }

    /// <summary>The GPU texture id for an engine texture, uploading it first when it changed.</summary>
    public unsafe uint Bind(LudixTexture texture)
    {
        var entry = texture.BackendHandle as Entry;
        if (entry != null && texture.BackendVersion == texture.Version) return entry.Texture.Id;
        var pixels = texture.GetPixels32();
        fixed (Color32* data = pixels)
        {
            if (entry != null && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(entry.Texture, data);
            }
            else
            {
                if (entry != null) Raylib.UnloadTexture(entry.Texture);
                var image = new RlImage
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var uploaded = Raylib.LoadTextureFromImage(image);
                if (entry == null)
                {
                    entry = new Entry { Owner = new WeakReference<LudixTexture>(texture) };
                    entries.Add(entry);
                }
                entry.Texture = uploaded;
                texture.BackendHandle = entry;
            }
        }
        Raylib.SetTextureFilter(entry.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        texture.BackendVersion = texture.Version;
        return entry.Texture.Id;
    }

    /// <summary>Every few seconds, frees GPU textures whose engine texture was collected.</summary>
    public void Sweep()
    {
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(entries[i].Texture);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
        {
            Raylib.UnloadTexture(entry.Texture);
            if (entry.Owner.TryGetTarget(out var owner))
            {
                owner.BackendHandle = null;
                owner.BackendVersion = -1;
            }
        }
        entries.Clear();
    }
}
