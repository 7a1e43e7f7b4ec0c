/*
 * Turns the bytes of a content bundle into a ContentBundle with its trees of objects. Read judges
 * the envelope first (magic, format, length, checksum) and only then makes a reader, used once,
 * over the body. ReadBody fills the picture, mesh, material and clip tables before it reads the
 * objects, because materials and components refer to table entries by index. The read methods
 * share one position, which Take moves forward, so the order of the calls is the layout of the
 * file: swapping two of them misreads what follows. The first problem found throws, so there is no
 * partial result.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tavrina.Imaging;

namespace Tavrina.Platform;

/// <summary>
/// Reads the bytes of a content bundle (see <see cref="BundleFormat"/>) back into template objects. Every count
/// is checked against <see cref="BundleLimits"/> and against the bytes that are left before anything is
/// allocated for it; anything wrong ends in an <see cref="InvalidDataException"/> that says what.
/// </summary>
internal sealed class BundleReader
{
    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in their place; ReadString
    /// turns that into the same exception as other damage.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] bytes;
    /// <summary>
    /// The index just after the body, where the checksum begins. Take measures what is left against
    /// it, so a body read cannot run into the checksum.
    /// </summary>
    private readonly int end;
    /// <summary>
    /// An index in the file is a position in one of these four lists, so entries must be added in
    /// file order and none left out, or later references would point to the wrong one.
    /// </summary>
    private readonly List<Texture2D> pictures = [];
    private readonly List<Mesh> meshes = [];
    private readonly List<Material> materials = [];
    private readonly List<AudioClip> clips = [];
    private int position;
    private int objectCount;

    private BundleReader(byte[] bytes, int start, int end)
    {
        this.bytes = bytes;
        position = start;
        this.end = end;
    }

    public static ContentBundle Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < BundleFormat.Magic.Length || !bytes.AsSpan(0, BundleFormat.Magic.Length).SequenceEqual(BundleFormat.Magic))
        {
            throw new InvalidDataException("This is not a content bundle: it does not begin with \"TVBN\".");
        }
        // A file of 4 to 9 bytes with the right magic ends here. Its body length cannot be read,
        // so the message names the least a bundle can have: 10 + 32 = 42 bytes.
        if (bytes.Length < BundleFormat.HeaderLength)
        {
            throw Truncated(bytes.Length, BundleFormat.HeaderLength + BundleFormat.ChecksumLength);
        }
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        // Judged before the length and the checksum, so a file of a newer format is reported as
        // that and not as damaged.
        if (format > BundleFormat.Version)
        {
            throw new InvalidDataException(
                $"The content bundle is of format {format}, made for a newer version of the app; this version reads format {BundleFormat.Version} at most.");
        }
        if (format == 0)
        {
            throw Damaged("its format number is 0");
        }
        var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(6));
        // Summed as a long, because a claimed body near 4,294,967,295 bytes would wrap in 32 bits.
        // A body of 100 bytes gives 10 + 100 + 32 = 142.
        var expected = BundleFormat.HeaderLength + (long)bodyLength + BundleFormat.ChecksumLength;
        if (expected > BundleLimits.MaxBundleBytes)
        {
            throw Damaged($"it claims a length of {expected} bytes, more than the {BundleLimits.MaxBundleBytes} a bundle may have");
        }
        if (bytes.Length < expected)
        {
            throw Truncated(bytes.Length, expected);
        }
        if (bytes.Length > expected)
        {
            throw Damaged($"it has {bytes.Length - expected} bytes after its end");
        }
        // The cast fits, since expected is at most MaxBundleBytes. The hash covers the header too,
        // and because the file is exactly expected bytes long, the bytes from bodyEnd on are the
        // 32 of the checksum.
        var bodyEnd = (int)(expected - BundleFormat.ChecksumLength);
        var checksum = SHA256.HashData(bytes.AsSpan(0, bodyEnd));
        if (!checksum.AsSpan().SequenceEqual(bytes.AsSpan(bodyEnd)))
        {
            throw Damaged("its checksum does not match its contents");
        }

        return new BundleReader(bytes, BundleFormat.HeaderLength, bodyEnd).ReadBody();
    }

    private static InvalidDataException Truncated(long actual, long expected) =>
        new($"The content bundle is cut short: it has {actual} of its {expected} bytes.");

    /// <summary>
    /// Returns the exception for the caller to throw, so it can stand after ?? and in switch arms,
    /// and the compiler sees that the path ends there.
    /// </summary>
    private static InvalidDataException Damaged(string problem) => new($"The content bundle is damaged: {problem}.");

    private ContentBundle ReadBody()
    {
        var name = ReadString("the bundle's name");
        ReadPictures();
        ReadMeshes();
        ReadMaterials();
        ReadClips();
        var rootCount = ReadCount(BundleLimits.MaxObjects, 1, "the root list");
        var roots = new List<SceneObject>(rootCount);
        for (var i = 0; i < rootCount; i++)
        {
            roots.Add(ReadObject(parent: null, depth: 0));
        }
        // Bytes left over mean that the counts and the contents disagree, so the bundle is refused
        // although its objects could be read.
        if (position != end)
        {
            throw Damaged($"{end - position} bytes follow its last object");
        }
        return new ContentBundle(name, roots, meshes, materials, pictures, clips);
    }

    private void ReadPictures()
    {
        // An entry takes at least 6 bytes: a u16 name length and a u32 picture length.
        var count = ReadCount(BundleLimits.MaxTableEntries, 6, "the picture table");
        long totalPixels = 0;
        for (var i = 0; i < count; i++)
        {
            var name = ReadString("a picture's name");
            var length = ReadCount(BundleLimits.MaxPngBytes, 1, $"the picture \"{name}\"");
            var png = Take(length, $"the picture \"{name}\"");
            // The size comes from the PNG header, so a small file that claims huge sides is
            // refused before the decoder makes room for its pixels.
            if (PngHeader.ReadSize(png) is not { } size)
            {
                throw Damaged($"the picture \"{name}\" is not a PNG file");
            }
            var (width, height) = size;
            // A running total in longs, so that multiplying two int sides cannot wrap. Two
            // pictures of 4096×4096 come to 33,554,432 pixels, exactly the limit; a further pixel
            // is refused.
            totalPixels += (long)width * height;
            if (width is <= 0 or > ImageDecoder.MaxSide || height is <= 0 or > ImageDecoder.MaxSide || totalPixels > BundleLimits.MaxTotalPixels)
            {
                throw Damaged($"the picture \"{name}\" claims {width}×{height} pixels, more than a bundle may hold");
            }
            // The bundle's own budget, checked above for all its pictures together, bounds each one.
            var texture = ImageDecoder.Decode(png.ToArray(), name, BundleLimits.MaxTotalPixels) ?? throw Damaged($"the picture \"{name}\" cannot be decoded");
            pictures.Add(texture);
        }
    }

    private void ReadMeshes()
    {
        // An empty mesh takes 22 bytes: 2 for the name's length and 4 for each of the five array
        // counts.
        var count = ReadCount(BundleLimits.MaxTableEntries, 22, "the mesh table");
        for (var i = 0; i < count; i++)
        {
            var mesh = new Mesh { Name = ReadString("a mesh's name") };
            var what = $"the mesh \"{mesh.Name}\"";
            // Arguments are evaluated from left to right, so the floats are taken in file order.
            // The 12 must match what the lambda reads, since ReadArray bounds the count with it.
            mesh.Vertices = ReadArray(12, what, () => new Vector3(ReadFinite(what), ReadFinite(what), ReadFinite(what)));
            mesh.Normals = ReadArray(12, what, () => new Vector3(ReadFinite(what), ReadFinite(what), ReadFinite(what)));
            mesh.Uv = ReadArray(8, what, () => new Vector2(ReadFinite(what), ReadFinite(what)));
            mesh.Colours = ReadArray(4, what, ReadColour);
            mesh.Triangles = ReadArray(4, what, () => ReadInt32(what));
            // The check needs all five arrays, as it compares their lengths and looks at the
            // triangles; null means that they fit together.
            if (BundleWriter.MeshProblem(mesh.Vertices.Length, mesh.Normals.Length, mesh.Uv.Length, mesh.Colours.Length, mesh.Triangles) is { } problem)
            {
                throw Damaged($"{what} {problem}");
            }
            meshes.Add(mesh);
        }
    }

    private void ReadMaterials()
    {
        var count = ReadCount(BundleLimits.MaxTableEntries, 16, "the material table");
        for (var i = 0; i < count; i++)
        {
            var name = ReadString("a material's name");
            var what = $"the material \"{name}\"";
            // The constructor's arguments run before the initialiser, so the shader's name is read
            // before the colour.
            var material = new Material(ReadString($"the shader of {what}"), name) { Colour = ReadColour() };
            var vectors = ReadCount(BundleLimits.MaxMaterialParameters, 18, $"the vectors of {what}");
            for (var v = 0; v < vectors; v++)
            {
                var vectorName = ReadString($"a vector name of {what}");
                material.SetVector(vectorName, new Vector4(ReadFinite(what), ReadFinite(what), ReadFinite(what), ReadFinite(what)));
            }
            var textures = ReadCount(BundleLimits.MaxMaterialParameters, 6, $"the pictures of {what}");
            for (var t = 0; t < textures; t++)
            {
                var slot = ReadString($"a picture name of {what}");
                // An index of −1 sets the slot to null; the slot's name is still passed on.
                material.SetTexture(slot, ReadReference(pictures, $"the picture \"{slot}\" of {what}"));
            }
            materials.Add(material);
        }
    }

    private void ReadClips()
    {
        // The least clip is 10 bytes: 2 for the name's length, 4 for the sample rate and 4 for the
        // sample count.
        var count = ReadCount(BundleLimits.MaxTableEntries, 10, "the clip table");
        for (var i = 0; i < count; i++)
        {
            var name = ReadString("a clip's name");
            var what = $"the clip \"{name}\"";
            var sampleRate = ReadInt32(what);
            if (sampleRate is <= 0 or > 1_000_000)
            {
                throw Damaged($"{what} has a sample rate of {sampleRate}");
            }
            clips.Add(new AudioClip(name, sampleRate, ReadArray(4, what, () => ReadFinite(what))));
        }
    }

    /// <summary>
    /// Reads one object and, by calling itself, everything below it. A root has depth 0, so depth
    /// 64 is still read and 65 is refused, which also bounds the use of the call stack.
    /// </summary>
    private SceneObject ReadObject(SceneObject? parent, int depth)
    {
        if (depth > BundleLimits.MaxDepth)
        {
            throw Damaged($"its objects lie more than {BundleLimits.MaxDepth} levels deep");
        }
        // Counted over all trees together, because the counts of roots and children limit only one
        // list each.
        if (++objectCount > BundleLimits.MaxObjects)
        {
            throw Damaged($"it holds more than {BundleLimits.MaxObjects} objects");
        }
        var name = ReadString("an object's name");
        // A child is made through its parent, so the recursive call below can ignore the returned
        // object.
        var node = parent is null ? new SceneObject(name) : parent.CreateChild(name);
        var where = $"the object '{node.Path}'";
        node.SetActive(ReadBoolean(where));
        node.Tag = ReadString($"the tag of {where}");
        node.Layer = ReadInt32(where);
        var localPosition = new Vector3(ReadFinite(where), ReadFinite(where), ReadFinite(where));
        var rotation = new Quaternion(ReadFinite(where), ReadFinite(where), ReadFinite(where), ReadFinite(where));
        var localScale = new Vector3(ReadFinite(where), ReadFinite(where), ReadFinite(where));
        var length = rotation.Length();
        // Keeps a zero rotation, which has no direction, away from Normalize. A length of 1.5 is
        // normalised below, while 1.00005 is within 1e-4 of 1 and is kept as stored.
        if (length < 0.5f || length > 2f)
        {
            throw Damaged($"{where} has a rotation of length {length}");
        }
        // Normalising again would move the last bit of a rotation that was stored normalised.
        node.Transform.RestoreRaw(localPosition, MathF.Abs(length - 1f) < 1e-4f ? rotation : Quaternion.Normalize(rotation), localScale);

        var components = ReadCount(BundleLimits.MaxComponentsPerObject, 2, $"the components of {where}");
        for (var i = 0; i < components; i++)
        {
            ReadComponent(node, where);
        }
        var children = ReadCount(BundleLimits.MaxObjects, 1, $"the children of {where}");
        for (var i = 0; i < children; i++)
        {
            ReadObject(node, depth + 1);
        }
        return node;
    }

    private void ReadComponent(SceneObject node, string where)
    {
        var kind = Take(1, $"a component of {where}")[0];
        var enabled = ReadBoolean(where);
        // Each arm also reads the data of its kind. The file gives no length for that data, so an
        // unknown kind cannot be skipped and ends the whole read.
        Component component = kind switch
        {
            BundleFormat.MeshFilterKind => new MeshFilter { Mesh = ReadReference(meshes, $"the mesh on {where}") },
            BundleFormat.MeshRendererKind => new MeshRenderer { Material = ReadReference(materials, $"the material on {where}") },
            BundleFormat.SpriteRendererKind => ReadSpriteRenderer(where),
            BundleFormat.AudioSourceKind => ReadAudioSource(where),
            BundleFormat.RegisteredKind => ReadRegistered(where),
            _ => throw Damaged($"a component of {where} is of unknown kind {kind}"),
        };
        // A component tells its world when it is switched, so it is switched only once it has an owner.
        node.AddComponent(component);
        component.Enabled = enabled;
    }

    private SpriteRenderer ReadSpriteRenderer(string where)
    {
        var renderer = new SpriteRenderer();
        // A 0 here means no sprite, and the colour follows at once. After a 1 the picture is
        // required, so the index −1, allowed for meshes, materials and clips, is refused.
        if (ReadBoolean(where))
        {
            var texture = ReadReference(pictures, $"the sprite on {where}") ?? throw Damaged($"the sprite on {where} has no picture");
            var name = ReadString($"the sprite name on {where}");
            var pixelsPerUnit = ReadFinite(where);
            if (pixelsPerUnit <= 0)
            {
                throw Damaged($"the sprite on {where} has {pixelsPerUnit} pixels per unit");
            }
            var pivot = new Vector2(ReadFinite(where), ReadFinite(where));
            var region = new Rect(ReadFinite(where), ReadFinite(where), ReadFinite(where), ReadFinite(where));
            renderer.Sprite = new Sprite(texture, pixelsPerUnit, pivot, name) { Region = region };
        }
        renderer.Colour = ReadColour();
        renderer.SortingLayerName = ReadString($"the sorting layer on {where}");
        renderer.SortingOrder = ReadInt32(where);
        // The two flags share one byte: 1 flips x, 2 flips y and 3 flips both.
        var flags = Take(1, where)[0];
        renderer.FlipX = (flags & BundleFormat.FlipXFlag) != 0;
        renderer.FlipY = (flags & BundleFormat.FlipYFlag) != 0;
        return renderer;
    }

    private AudioSource ReadAudioSource(string where)
    {
        var source = new AudioSource { Clip = ReadReference(clips, $"the clip on {where}"), Volume = ReadFinite(where) };
        var flags = Take(1, where)[0];
        source.Loop = (flags & BundleFormat.LoopFlag) != 0;
        source.PlayOnStart = (flags & BundleFormat.PlayOnStartFlag) != 0;
        return source;
    }

    private Component ReadRegistered(string where)
    {
        // The name is all that is stored for such a component, so its type must be registered with
        // BundleComponents before the bundle is read.
        var typeName = ReadString($"a component name on {where}");
        return BundleComponents.Create(typeName)
            ?? throw new InvalidDataException(
                $"The content bundle holds a component \"{typeName}\" on {where} of a kind this app does not know; only registered kinds are loaded.");
    }

    /// <summary>An entry of a table read earlier, or null for −1.</summary>
    private T? ReadReference<T>(List<T> table, string what)
        where T : class
    {
        var index = ReadInt32(what);
        if (index == -1)
        {
            return null;
        }
        // The unsigned comparison covers negative indices too: −2 becomes 4,294,967,294, which is
        // beyond any table.
        if ((uint)index >= (uint)table.Count)
        {
            throw Damaged($"{what} refers to entry {index} of a table of {table.Count}");
        }
        return table[index];
    }

    /// <summary>A count of entries, each at least <paramref name="minimumBytes"/> long, checked before anything is made for them.</summary>
    private int ReadCount(int limit, int minimumBytes, string what)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));
        if (count > (uint)limit)
        {
            throw Damaged($"{what} claims {count} entries, more than the {limit} a bundle may hold");
        }
        // Take has already moved past the count, so this compares with the bytes after it. A claim
        // of 1,000 meshes needs at least 22,000 bytes; with 500 left it is refused.
        if ((long)count * minimumBytes > end - position)
        {
            throw Damaged($"{what} claims {count} entries, more than the bytes that are left can hold");
        }
        return (int)count;
    }

    /// <summary>
    /// The count is checked before the array is made, and readEntry then runs once per entry in
    /// file order. A count of 0 gives an empty array.
    /// </summary>
    private T[] ReadArray<T>(int entryBytes, string what, Func<T> readEntry)
    {
        var count = ReadCount(BundleLimits.MaxArrayLength, entryBytes, $"an array of {what}");
        var items = new T[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = readEntry();
        }
        return items;
    }

    private string ReadString(string what)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
        // A UTF-16 character takes at most 3 bytes in UTF-8, so 256 of them never need more than
        // 768. Text of 768 ASCII bytes passes here but is refused by the character count below.
        if (length > BundleLimits.MaxNameLength * 3)
        {
            throw Damaged($"{what} is {length} bytes long, more than a name may be");
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(Take(length, what));
        }
        catch (DecoderFallbackException)
        {
            throw Damaged($"{what} is not UTF-8 text");
        }
        if (text.Length > BundleLimits.MaxNameLength)
        {
            throw Damaged($"{what} has {text.Length} characters, more than the {BundleLimits.MaxNameLength} a name may have");
        }
        return text;
    }

    private bool ReadBoolean(string what) => Take(1, what)[0] switch
    {
        0 => false,
        1 => true,
        var other => throw Damaged($"a flag of {what} is {other}, neither 0 nor 1"),
    };

    private int ReadInt32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    private float ReadFinite(string what)
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
        // Range checks elsewhere rely on this: NaN compares false with everything, so it would
        // slip through tests such as the one on the rotation's length.
        if (!float.IsFinite(value))
        {
            throw Damaged($"{what} holds a number that is not finite");
        }
        return value;
    }

    private Rgba ReadColour()
    {
        var c = Take(4, "a colour");
        return new Rgba(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Returns a view into the bundle's bytes, not a copy. The count must not be negative; callers
    /// pass constants, a u16 or a result of ReadCount.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > end - position)
        {
            throw Damaged($"it ends in the middle of {what}");
        }
        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }
}
