/*
 * Turns engine textures into raylib ones on demand and keeps them for reuse. Get looks a texture
 * up by object identity, converts its float pixels to RGBA bytes through Pack when its version
 * differs from the uploaded one, and stamps the entry with the caller's frame number. Sweep
 * compares those stamps with the frame it is given, so both need the same frame counter. Dispose
 * frees what is left.
 */
using Raylib_cs;
using PTexture = Quindle.Platform.Rendering.Texture;

namespace Quindle.Desktop.Rendering;

/// <summary>Uploads the game's textures once per version, filtered and wrapped as each asks.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<PTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PTexture> _evict = new();
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Bytes of pixel data the uploaded textures hold (four bytes a pixel).</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var e in _textures.Values)
            {
                // The cast comes first so the whole product is computed in 64 bits; an entry at
                // version -1 has no upload and counts as zero.
                sum += e.Version >= 0 ? (long)e.Gpu.Width * e.Gpu.Height * 4 : 0;
            }

            return sum;
        }
    }

    public Texture2D Get(PTexture texture, long frame)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = -1 };
            _textures[texture] = e;
        }

        if (e.Version != texture.Version)
        {
            var bytes = Pack(texture);
            // An unchanged size overwrites the pixels in place, keeping the GPU id and its filter;
            // a new size needs a new texture, so the old one is released first.
            if (e.Version >= 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(e.Gpu, bytes);
            }
            else
            {
                if (e.Version >= 0)
                {
                    Raylib.UnloadTexture(e.Gpu);
                }

                fixed (byte* p = bytes)
                {
                    var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }

                Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
            }

            // Set on both paths, since Repeat may differ between versions; a changed Repeat is
            // picked up only along with a new Version.
            Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Version = texture.Version;
        }

        e.LastUsed = frame;
        return e.Gpu;
    }

    public void Sweep(long frame)
    {
        _evict.Clear();
        foreach (var (t, e) in _textures)
        {
            // Strictly greater: a texture last used at frame 100 survives a sweep at 700 and goes
            // at 701.
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                _evict.Add(t);
            }
        }

        foreach (var t in _evict)
        {
            Raylib.UnloadTexture(_textures[t].Gpu);
            _textures.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            if (e.Version >= 0)
            {
                Raylib.UnloadTexture(e.Gpu);
            }
        }

        _textures.Clear();
    }

    private byte[] Pack(PTexture texture)
    {
        var n = texture.Width * texture.Height * 4;
        // Reused only at the exact length, so consecutive uploads of one size allocate nothing;
        // the next Pack overwrites the returned array.
        if (_scratch.Length != n)
        {
            _scratch = new byte[n];
        }

        var px = texture.Pixels;
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            _scratch[(i * 4) + 0] = ToByte(c.r);
            _scratch[(i * 4) + 1] = ToByte(c.g);
            _scratch[(i * 4) + 2] = ToByte(c.b);
            _scratch[(i * 4) + 3] = ToByte(c.a);
        }

        return _scratch;
    }

    /// <summary>
    /// Clamps after rounding, so out-of-range channels saturate instead of wrapping: 1.2 gives 306,
    /// stored as 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
