using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrina.Platform;
using EngineRenderTexture = Tavrina.Platform.RenderTexture;
using EngineTexture2D = Tavrina.Platform.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Tavrina.Desktop;

/// <summary>
/// The GPU copies of the engine's textures. A picture is uploaded when first drawn and again whenever its
/// version changes; one not drawn for a while is released. Pictures go up row 0 first, so texture
/// coordinate v = 0 is their bottom row, as it is in the engine and in render targets. They go up with
/// their colour multiplied by their alpha, so filtering next to clear pixels does not darken the edges;
/// they are drawn with the matching blend. An opaque picture is the same either way and goes up from its
/// own pixels; the others are multiplied into one buffer kept for every upload, so a picture that changes
/// every frame makes no garbage. A picture that can read its pixels again lets them go once they are up, so
/// they are not held twice; they are read again only if the picture must go up again.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// The longest side of a picture whose smaller levels are made here rather than by the driver. Up to 256 they come
    /// out as the driver's to the byte; a larger side that does not halve evenly leaves a few texels a step apart,
    /// which no drawn picture shows beyond a step, while the driver's own drawing of the levels held a story page's
    /// first frame for about 90 ms, too long for the frames after it to make up.
    /// </summary>
    private const int LargestChainMadeHere = 4096;

    /// <summary>
    /// The fewest texels of a picture whose clear border is looked for when it first goes up: a smaller one costs
    /// the rasteriser little however it is drawn.
    /// </summary>
    private const int SmallestBounded = 256 * 256;

    /// <summary>Frames a texture may go undrawn before its GPU copy is released.</summary>
    private const int FramesKept = 300;

    private readonly Dictionary<ITexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly MipChainUpload mipChains = new();
    private byte[] premultiplied = [];
    private long frame;

    /// <summary>A plain white texture for surfaces that have none.</summary>
    public static GpuTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>How a picture's GPU copy is sampled: between its mipmaps when it has them.</summary>
    public static TextureFilter FilterOf(EngineTexture2D picture) => picture.MipChain ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>Whether the GPU copy holds colours multiplied by alpha (pictures do, render targets do not).</summary>
    public static bool IsPremultiplied(ITexture texture) => texture is EngineTexture2D;

    public GpuTexture Get(ITexture texture) => texture switch
    {
        EngineTexture2D picture => Picture(picture),
        EngineRenderTexture target => Target(target).Texture,
        _ => White,
    };

    /// <summary>
    /// The texels of <paramref name="picture"/>'s GPU copy outside which every texel is clear, as it went up; null
    /// when not known (a small picture, or one changed since). Asked after <see cref="Get"/> in the same frame.
    /// </summary>
    public TexelBounds? BoundsOf(EngineTexture2D picture) =>
        entries.TryGetValue(picture, out var entry) && entry.Version == picture.Version ? entry.Bounds : null;

    /// <summary>The render target that a camera with this target texture draws into.</summary>
    public RenderTexture2D Target(EngineRenderTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry) && entry.Target is { } target)
        {
            entry.LastUsed = frame;
            return target;
        }
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        entries[texture] = new Entry { Texture = target.Texture, Target = target, LastUsed = frame };
        return target;
    }

    /// <summary>Once a frame: releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % FramesKept != 0)
        {
            return;
        }
        foreach (var (texture, entry) in entries.Where(p => frame - p.Value.LastUsed > FramesKept).ToArray())
        {
            Release(entry);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Release(entry);
        }
        entries.Clear();
        mipChains.Dispose();
    }

    private GpuTexture Picture(EngineTexture2D picture)
    {
        if (entries.TryGetValue(picture, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == picture.Version && entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
            {
                return entry.Texture;
            }
            if (entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
            {
                if (picture.MipChain)
                {
                    mipChains.Update(entry.Texture.Id, UploadBytes(picture), picture.Width, picture.Height, picture.MipLevels);
                }
                else
                {
                    fixed (byte* pixels = UploadBytes(picture))
                    {
                        Raylib.UpdateTexture(entry.Texture, pixels);
                    }
                }
                entry.Version = picture.Version;
                // A picture that changes is drawn whole: its clear border is not looked for again at every change.
                entry.Bounds = null;
                picture.ReleasePixels();
                return entry.Texture;
            }
            Release(entry);
        }
        entry = new Entry { Texture = Upload(picture), Version = picture.Version, LastUsed = frame };
        if (!picture.KnownOpaque && picture.Width * picture.Height >= SmallestBounded)
        {
            entry.Bounds = TexelBounds.Of(picture.GetPixels(), picture.Width, picture.Height);
        }
        entries[picture] = entry;
        picture.ReleasePixels();
        return entry.Texture;
    }

    private GpuTexture Upload(EngineTexture2D picture)
    {
        var chainMadeHere = picture.MipChain && picture.Width <= LargestChainMadeHere && picture.Height <= LargestChainMadeHere;
        var levels = chainMadeHere ? MipChainUpload.LevelCount(picture.Width, picture.Height) : 1;
        uint id;
        fixed (byte* pixels = chainMadeHere ? WithMipChain(picture) : UploadBytes(picture))
        {
            id = Rlgl.LoadTexture(pixels, picture.Width, picture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        var texture = new GpuTexture
        {
            Id = id,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (picture.MipChain && !chainMadeHere)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }
        // Pictures are often drawn much smaller than they are; mipmaps keep them smooth.
        Raylib.SetTextureFilter(texture, FilterOf(picture));
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The bytes to upload followed by their smaller levels, in the kept buffer. They are made here as the driver would
    /// make them, so the picture looks the same, without the driver's drawing of each level on the window's thread.
    /// </summary>
    private ReadOnlySpan<byte> WithMipChain(EngineTexture2D picture)
    {
        var bytes = UploadBytes(picture);
        var length = DriverMipChain.Length(picture.Width, picture.Height, texelBytes: 4);
        if (premultiplied.Length < length)
        {
            var grown = new byte[length];
            bytes.CopyTo(grown);
            premultiplied = grown;
        }
        else if (!bytes.Overlaps(premultiplied))
        {
            bytes.CopyTo(premultiplied);
        }
        fixed (byte* chain = premultiplied)
        {
            DriverMipChain.Fill(chain, picture.Width, picture.Height, texelBytes: 4);
        }
        return premultiplied.AsSpan(0, length);
    }

    /// <summary>The bytes to upload: the picture's own when it is opaque, else its colours multiplied by alpha in the kept buffer.</summary>
    private ReadOnlySpan<byte> UploadBytes(EngineTexture2D picture)
    {
        var pixels = picture.GetPixels();
        if (picture.KnownOpaque || IsOpaque(pixels))
        {
            return MemoryMarshal.AsBytes(pixels);
        }
        var length = pixels.Length * 4;
        if (premultiplied.Length < length)
        {
            premultiplied = new byte[length];
        }
        var bytes = premultiplied.AsSpan(0, length);
        MemoryMarshal.AsBytes(pixels).CopyTo(bytes);
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var alpha = bytes[i + 3];
            if (alpha != 255)
            {
                bytes[i] = (byte)(((bytes[i] * alpha) + 127) / 255);
                bytes[i + 1] = (byte)(((bytes[i + 1] * alpha) + 127) / 255);
                bytes[i + 2] = (byte)(((bytes[i + 2] * alpha) + 127) / 255);
            }
        }
        return bytes;
    }

    internal static bool IsOpaque(ReadOnlySpan<Rgba> pixels)
    {
        var words = MemoryMarshal.Cast<Rgba, uint>(pixels);
        var alpha = Unsafe.BitCast<Rgba, uint>(new Rgba(0, 0, 0, 255));
        var alphas = new Vector<uint>(alpha);
        var i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if ((new Vector<uint>(words[i..]) & alphas) != alphas)
            {
                return false;
            }
        }
        for (; i < words.Length; i++)
        {
            if ((words[i] & alpha) != alpha)
            {
                return false;
            }
        }
        return true;
    }

    private static void Release(Entry entry)
    {
        if (entry.Target is { } target)
        {
            Raylib.UnloadRenderTexture(target);
        }
        else
        {
            Raylib.UnloadTexture(entry.Texture);
        }
    }

    private sealed class Entry
    {
        public GpuTexture Texture;
        public RenderTexture2D? Target;
        public int Version;
        public long LastUsed;
        public TexelBounds? Bounds;
    }
}
