using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Raylib_cs;
using LudixTexture = Ludix.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Ludix.Desktop;

/// <summary>
/// Uploads engine textures to the GPU when their <see cref="LudixTexture.Version"/> changes and frees the GPU copies
/// of textures the game no longer holds. Small textures (our generated art: blocks, panels, icons) share atlas pages,
/// one set per filter mode, so a frame of sprites draws from one GPU texture and the batch is not split at every
/// sprite; larger ones get a texture of their own. Uploads share a per-frame allowance: a new large texture goes up
/// in row strips over several frames and is drawn once all of it is there, a new small one waits for a frame with
/// room, and a changed one keeps drawing its last upload until there is room for the new pixels.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>Textures up to this size on both sides go into an atlas page.</summary>
    public const int MAX_ATLAS_ENTRY = 256;

    public const int PAGE_SIZE = 1024;

    /// <summary>Pixels each atlas entry repeats around its edges, so bilinear sampling at an edge reads the entry's own border (as clamping would).</summary>
    public const int PADDING = 2;

    /// <summary>Texture pixels sent to the GPU in one frame (half a megabyte): a few milliseconds even on a software renderer.</summary>
    public const int UPLOAD_PIXELS_PER_FRAME = 128 * 1024;

    private readonly TextureUploadBudget budget = new(UPLOAD_PIXELS_PER_FRAME);

    private readonly List<Entry> entries = new();
    private readonly List<AtlasPage> pages = new();
    private Color32[] staging = Array.Empty<Color32>();
    private int framesSinceSweep;

    private sealed class Entry
    {
        public RlTexture Texture;
        public AtlasPage? Page;
        public int X;
        public int Y;
        public GpuRegion Region;
        public WeakReference<LudixTexture> Owner = null!;

        /// <summary>Whether the GPU holds a whole version of the pixels (before that, nothing may be drawn from it).</summary>
        public bool Complete;

        /// <summary>Of a standalone texture's first upload: the rows sent so far, of the version being sent.</summary>
        public int RowsSent;

        public int SendingVersion;
    }

    /// <summary>Starts a frame's upload allowance.</summary>
    public void NextFrame() => budget.NextFrame();

    /// <summary>
    /// The GPU region an engine texture is drawn from, uploading it first when it changed and the frame's allowance
    /// has room; false while the texture is not painted or not wholly on the GPU yet.
    /// </summary>
    public bool TryBind(LudixTexture texture, out GpuRegion region)
    {
        var entry = texture.BackendHandle as Entry;
        if (entry != null && entry.Complete && texture.BackendVersion == texture.Version)
        {
            region = entry.Region;
            return true;
        }
        region = default;
        if (!texture.IsReady) return false;
        if (entry == null)
        {
            entry = new Entry { Owner = new WeakReference<LudixTexture>(texture) };
            if (!TryPlaceInAtlas(texture, entry)) CreateStandalone(texture, entry);
            entries.Add(entry);
            texture.BackendHandle = entry;
        }
        if (entry.Complete)
        {
            if (budget.TryTake(texture.Width * texture.Height))
            {
                Upload(texture, entry);
                texture.BackendVersion = texture.Version;
            }
            region = entry.Region;
            return true;
        }
        if (entry.Page != null)
        {
            if (!budget.TryTake((texture.Width + 2 * PADDING) * (texture.Height + 2 * PADDING))) return false;
            Upload(texture, entry);
        }
        else if (!SendRows(texture, entry))
        {
            return false;
        }
        entry.Complete = true;
        texture.BackendVersion = texture.Version;
        region = entry.Region;
        return true;
    }

    /// <summary>Atlas pages in use (for diagnostics and tests).</summary>
    public int PageCount => pages.Count;

    private bool TryPlaceInAtlas(LudixTexture texture, Entry entry)
    {
        if (texture.Width > MAX_ATLAS_ENTRY || texture.Height > MAX_ATLAS_ENTRY) return false;
        var w = texture.Width + 2 * PADDING;
        var h = texture.Height + 2 * PADDING;
        AtlasPage? page = null;
        int x = 0, y = 0;
        foreach (var candidate in pages)
        {
            if (candidate.Filter == texture.FilterMode && candidate.TryReserve(w, h, out x, out y))
            {
                page = candidate;
                break;
            }
        }
        if (page == null)
        {
            page = new AtlasPage(texture.FilterMode);
            pages.Add(page);
            if (!page.TryReserve(w, h, out x, out y)) throw new InvalidOperationException("An atlas entry does not fit an empty page.");
        }
        page.Live++;
        entry.Page = page;
        entry.X = x;
        entry.Y = y;
        const float inv = 1f / PAGE_SIZE;
        entry.Region = new GpuRegion(page.Texture.Id, new Vector2((x + PADDING) * inv, (y + PADDING) * inv), new Vector2(texture.Width * inv, texture.Height * inv));
        return true;
    }

    private static unsafe void CreateStandalone(LudixTexture texture, Entry entry)
    {
        // Storage only: the pixels follow in strips, so the empty texture costs no upload of its own.
        var id = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        entry.Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(entry.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        entry.Region = new GpuRegion(entry.Texture.Id, Vector2.Zero, Vector2.One);
    }

    /// <summary>Sends the rows the frame's allowance has room for; true once the whole texture is on the GPU.</summary>
    private unsafe bool SendRows(LudixTexture texture, Entry entry)
    {
        if (entry.SendingVersion != texture.Version)
        {
            // Pixels changed half-way: the strips already sent are of the old picture.
            entry.SendingVersion = texture.Version;
            entry.RowsSent = 0;
        }
        var width = texture.Width;
        var rows = budget.TakeRows(width, texture.Height - entry.RowsSent);
        if (rows == 0) return false;
        var strip = texture.GetPixels32().Slice(entry.RowsSent * width, rows * width);
        fixed (Color32* data = strip) Raylib.UpdateTextureRec(entry.Texture, new Rectangle(0, entry.RowsSent, width, rows), data);
        entry.RowsSent += rows;
        return entry.RowsSent == texture.Height;
    }

    private unsafe void Upload(LudixTexture texture, Entry entry)
    {
        var pixels = texture.GetPixels32();
        if (entry.Page == null)
        {
            fixed (Color32* data = pixels) Raylib.UpdateTexture(entry.Texture, data);
            return;
        }
        // The entry and a border that repeats its outermost pixels go up as one rectangle.
        int w = texture.Width, h = texture.Height;
        int pw = w + 2 * PADDING, ph = h + 2 * PADDING;
        if (staging.Length < pw * ph) staging = new Color32[pw * ph];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - PADDING, 0, h - 1);
            var row = pixels.Slice(sy * w, w);
            var dst = staging.AsSpan(y * pw, pw);
            row.CopyTo(dst.Slice(PADDING, w));
            for (var p = 0; p < PADDING; p++)
            {
                dst[p] = row[0];
                dst[pw - 1 - p] = row[w - 1];
            }
        }
        fixed (Color32* data = staging) Raylib.UpdateTextureRec(entry.Page.Texture, new Rectangle(entry.X, entry.Y, pw, ph), data);
    }

    /// <summary>Every few seconds, frees GPU copies whose engine texture was collected, and atlas pages left empty.</summary>
    public void Sweep()
    {
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Owner.TryGetTarget(out _)) continue;
            if (entry.Page == null) Raylib.UnloadTexture(entry.Texture);
            else entry.Page.Live--;
            entries.RemoveAt(i);
        }
        // A page's space is not reused piecemeal; a page is freed once nothing on it is alive.
        for (var i = pages.Count - 1; i >= 0; i--)
        {
            if (pages[i].Live > 0) continue;
            Raylib.UnloadTexture(pages[i].Texture);
            pages.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
        {
            if (entry.Page == null) Raylib.UnloadTexture(entry.Texture);
            if (entry.Owner.TryGetTarget(out var owner))
            {
                owner.BackendHandle = null;
                owner.BackendVersion = -1;
            }
        }
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        entries.Clear();
        pages.Clear();
    }

    /// <summary>One shared GPU texture, filled by shelves from the top-left.</summary>
    private sealed class AtlasPage
    {
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

        public AtlasPage(FilterMode filter)
        {
            Filter = filter;
            var image = Raylib.GenImageColor(PAGE_SIZE, PAGE_SIZE, new Raylib_cs.Color(0, 0, 0, 0));
            Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        }

        public FilterMode Filter { get; }

        public RlTexture Texture { get; }

        public int Live { get; set; }

        public bool TryReserve(int width, int height, out int x, out int y)
        {
            if (shelfX + width > PAGE_SIZE)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + height > PAGE_SIZE || width > PAGE_SIZE)
            {
                x = y = 0;
                return false;
            }
            x = shelfX;
            y = shelfY;
            shelfX += width;
            shelfHeight = Math.Max(shelfHeight, height);
            return true;
        }
    }
}
