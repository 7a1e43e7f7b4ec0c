/*
 * Walks each object tree depth-first into one memory stream, while meshes, materials, pictures and
 * clips met on the way are gathered into shared tables and replaced in the tree bytes by their
 * table index. The static Write then assembles the result: header, name, tables, root count, tree
 * bytes and a SHA-256 checksum. Shared data is checked when it first enters a table, so
 * WriteTables can later write its array lengths without checking them again. Any broken rule
 * throws ArgumentException, and since everything is built in memory, the caller then gets no bytes
 * at all.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Platform;

/// <summary>
/// Turns object trees into the bytes of a content bundle (see <see cref="BundleFormat"/>). Everything it writes
/// is checked against the limits the reader enforces, so a bundle that is written can always be read back.
/// </summary>
internal sealed class BundleWriter
{
    private readonly Table<Texture2D> pictures = new();
    /// <summary>
    /// Encoded PNG bytes, parallel to the picture table: pngs[i] belongs to pictures.Items[i].
    /// PictureIndex keeps the two in step, and WriteTables relies on it.
    /// </summary>
    private readonly List<byte[]> pngs = [];
    private readonly Table<Mesh> meshes = new();
    private readonly Table<Material> materials = new();
    private readonly Table<AudioClip> clips = new();
    /// <summary>
    /// Running sum of width times height over the distinct pictures; a picture used by ten sprites
    /// counts once.
    /// </summary>
    private long totalPixels;
    /// <summary>
    /// Counts objects over all roots together, so the limit holds for the bundle and not for each
    /// tree.
    /// </summary>
    private int objectCount;

    /// <summary>Whether the bundle keeps components of this type with their data rather than by a registered name.</summary>
    public static bool IsStoredWithData(Type type) =>
        type == typeof(MeshFilter) || type == typeof(MeshRenderer) || type == typeof(SpriteRenderer) || type == typeof(AudioSource);

    /// <summary>
    /// Walks the trees first, then assembles the file around them. Every call uses a writer of its
    /// own, so tables and running totals start empty. An empty list of roots is accepted and gives
    /// a bundle with a root count of zero.
    /// </summary>
    public static byte[] Write(string bundleName, IReadOnlyList<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(roots);
        var writer = new BundleWriter();
        // Ordinal comparison keeps "Lamp" and "lamp" apart, which agrees with the == by which
        // ContentBundle looks an asset up.
        var rootNames = new HashSet<string>(StringComparer.Ordinal);
        using var trees = new MemoryStream();
        using (var treeOut = new BinaryWriter(trees, Encoding.UTF8, leaveOpen: true))
        {
            foreach (var root in roots)
            {
                if (root is null)
                {
                    throw new ArgumentException("A bundle's roots cannot include null.", nameof(roots));
                }
                // A root's name is the asset's name: two of one name would make one of them unreachable.
                if (!rootNames.Add(root.Name))
                {
                    throw new ArgumentException($"Two roots are named \"{root.Name}\"; each asset of a bundle needs a name of its own.", nameof(roots));
                }
                writer.WriteObject(treeOut, root, depth: 0);
            }
        }

        using var file = new MemoryStream();
        using (var output = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            output.Write(BundleFormat.Magic);
            output.Write(BundleFormat.Version);
            output.Write(0u); // the body's length, filled in below
            WriteString(output, bundleName, "the bundle's name");
            // The tables are complete only once every tree has been walked, yet come first so a reader has them at hand.
            writer.WriteTables(output);
            output.Write((uint)roots.Count);
            trees.Position = 0;
            // Copies straight into the stream under the writer. Both share one position, so the
            // tree bytes land directly behind the root count.
            trees.CopyTo(file);
            output.Flush();

            // The name was written after the header, so it counts as part of the body along with
            // the tables and trees; the checksum does not.
            var bodyLength = file.Length - BundleFormat.HeaderLength;
            // The checksum is not written yet, so its length is added here to hold the finished
            // file to the limit.
            if (file.Length + BundleFormat.ChecksumLength > BundleLimits.MaxBundleBytes)
            {
                throw new ArgumentException($"The bundle \"{bundleName}\" would take {file.Length} bytes, more than the {BundleLimits.MaxBundleBytes} a bundle may.", nameof(roots));
            }
            // The length field is the last four bytes of the header. It must hold its final value
            // before the hash is taken, because the checksum covers the header too.
            file.Position = BundleFormat.HeaderLength - 4;
            output.Write((uint)bodyLength);
            output.Flush();
            // Back to the end, or the checksum would overwrite the start of the body.
            file.Position = file.Length;
            // GetBuffer returns the stream's whole backing array, which may be longer than what
            // was written, so only the first file.Length bytes are hashed.
            output.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        }
        return file.ToArray();
    }

    /// <summary>Why these mesh arrays cannot be drawn as they are, or null when they can.</summary>
    public static string? MeshProblem(int vertices, int normals, int uv, int colours, ReadOnlySpan<int> triangles)
    {
        foreach (var (count, what) in (ReadOnlySpan<(int, string)>)[(normals, "normals"), (uv, "texture coordinates"), (colours, "colours")])
        {
            // Each of these arrays is optional, so a count of zero passes. Otherwise there must be
            // one entry per vertex: 4 vertices with 3 normals is refused.
            if (count != 0 && count != vertices)
            {
                return $"has {count} {what} for {vertices} vertices";
            }
        }
        if (triangles.Length % 3 != 0)
        {
            return $"has {triangles.Length} triangle indices, not a multiple of three";
        }
        foreach (var index in triangles)
        {
            // The cast catches negative indices with the same comparison: -1 becomes 4294967295,
            // which is beyond any vertex count. With 4 vertices, 0 to 3 pass and 4 fails.
            if ((uint)index >= (uint)vertices)
            {
                return $"has a triangle index {index} outside its {vertices} vertices";
            }
        }
        return null;
    }

    /// <summary>
    /// Writes a two-byte length and then the UTF-8 bytes. The limit counts UTF-16 characters but
    /// the prefix counts bytes: "é" is one character with a prefix of 2. A character takes at most
    /// three bytes, so the prefix holds for limits up to 21845. The excerpt in the message needs at
    /// least 40 characters, so the limit must not drop below 39.
    /// </summary>
    private static void WriteString(BinaryWriter output, string text, string what)
    {
        if (text.Length > BundleLimits.MaxNameLength)
        {
            throw new ArgumentException($"{Capitalised(what)} has {text.Length} characters, more than the {BundleLimits.MaxNameLength} a bundle keeps: \"{text[..40]}…\".");
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        output.Write((ushort)bytes.Length);
        output.Write(bytes);
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static void WriteCount(BinaryWriter output, int count, int limit, string what)
    {
        if (count > limit)
        {
            throw new ArgumentException($"{Capitalised(what)} has {count} entries, more than the {limit} a bundle keeps.");
        }
        output.Write((uint)count);
    }

    /// <summary>
    /// Writes the values with no count before them; where the number can vary, the caller writes it
    /// first. NaN and both infinities are refused.
    /// </summary>
    private static void WriteFinite(BinaryWriter output, ReadOnlySpan<float> values, string what)
    {
        foreach (var value in values)
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentException($"{Capitalised(what)} holds {value}, which is not a finite number.");
            }
            output.Write(value);
        }
    }

    private static void WriteColour(BinaryWriter output, Rgba colour)
    {
        output.Write(colour.R);
        output.Write(colour.G);
        output.Write(colour.B);
        output.Write(colour.A);
    }

    /// <summary>
    /// Writes one object, then its components, then its children by recursion, so a parent always
    /// comes before everything below it. The root has depth 0, and an object at exactly MaxDepth is
    /// still accepted. The order of the writes is the file format.
    /// </summary>
    private void WriteObject(BinaryWriter output, SceneObject node, int depth)
    {
        if (depth > BundleLimits.MaxDepth)
        {
            throw new ArgumentException($"'{node.Path}' lies more than {BundleLimits.MaxDepth} levels below its root.");
        }
        if (++objectCount > BundleLimits.MaxObjects)
        {
            throw new ArgumentException($"The trees hold more than {BundleLimits.MaxObjects} objects.");
        }
        var where = $"the object '{node.Path}'";
        WriteString(output, node.Name, $"the name of {where}");
        output.Write(node.ActiveSelf);
        WriteString(output, node.Tag, $"the tag of {where}");
        output.Write(node.Layer);
        // Only local values are written. A root that has a parent in the world is therefore stored
        // relative to that parent, which itself is not part of the bundle.
        var t = node.Transform;
        var r = t.LocalRotation;
        WriteFinite(output, [t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z], $"the position of {where}");
        WriteFinite(output, [r.X, r.Y, r.Z, r.W], $"the rotation of {where}");
        WriteFinite(output, [t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z], $"the scale of {where}");

        // Destroyed components are dropped before counting, so that the count written next matches
        // the number of records that follow it.
        var components = node.Components.Where(c => !c.IsDestroyed).ToList();
        WriteCount(output, components.Count, BundleLimits.MaxComponentsPerObject, $"the component list of {where}");
        foreach (var component in components)
        {
            WriteComponent(output, component, where);
        }

        // This bounds a single child list; the running object count, checked as each child is
        // entered, bounds the total.
        WriteCount(output, t.ChildCount, BundleLimits.MaxObjects, $"the child list of {where}");
        foreach (var child in t.Children)
        {
            WriteObject(output, child.Owner, depth + 1);
        }
    }

    /// <summary>
    /// Writes a kind, the enabled state and then data whose shape depends on the kind. A reference
    /// to shared data is a table index, with -1 for none.
    /// </summary>
    private void WriteComponent(BinaryWriter output, Component component, string where)
    {
        // The four types with cases of their own are those IsStoredWithData names, so a change to
        // one list calls for the same change in the other.
        switch (component)
        {
            case MeshFilter filter:
                output.Write(BundleFormat.MeshFilterKind);
                output.Write(filter.Enabled);
                // The check runs only when the mesh is new to the table, so its error names the
                // first object found using it.
                output.Write(filter.Mesh is null ? -1 : meshes.IndexOf(filter.Mesh, mesh => CheckMesh(mesh, where)));
                break;
            case MeshRenderer renderer:
                output.Write(BundleFormat.MeshRendererKind);
                output.Write(renderer.Enabled);
                // Registering the material also registers its pictures, which puts them in the
                // picture table before any table is written.
                output.Write(renderer.Material is null ? -1 : materials.IndexOf(renderer.Material, material => RegisterMaterialPictures(material, where)));
                break;
            case SpriteRenderer sprite:
                output.Write(BundleFormat.SpriteRendererKind);
                output.Write(sprite.Enabled);
                WriteSpriteRenderer(output, sprite, where);
                break;
            case AudioSource source:
                output.Write(BundleFormat.AudioSourceKind);
                output.Write(source.Enabled);
                output.Write(source.Clip is null ? -1 : clips.IndexOf(source.Clip, clip => CheckClip(clip, where)));
                WriteFinite(output, [source.Volume], $"the volume on {where}");
                // Packs both switches into one byte, each under its own flag; neither set gives 0.
                output.Write((byte)((source.Loop ? BundleFormat.LoopFlag : 0) | (source.PlayOnStart ? BundleFormat.PlayOnStartFlag : 0)));
                break;
            default:
                // Only the registered name and the enabled state are kept for these components;
                // values held in their fields are not written. An unregistered type stops the
                // whole write.
                var typeName = BundleComponents.NameOf(component.GetType())
                    ?? throw new ArgumentException(
                        $"{component.GetType().FullName} on {where} cannot go into a bundle: only meshes, renderers, sound sources and components registered with {nameof(BundleComponents)}.{nameof(BundleComponents.Register)} can.");
                output.Write(BundleFormat.RegisteredKind);
                output.Write(component.Enabled);
                WriteString(output, typeName, $"the component name on {where}");
                break;
        }
    }

    /// <summary>
    /// A leading true or false says whether sprite data follows. That data is written anew for each
    /// renderer, even when they share a sprite; only the picture behind it is shared through the
    /// table. Colour, sorting and flips are written in both cases.
    /// </summary>
    private void WriteSpriteRenderer(BinaryWriter output, SpriteRenderer renderer, string where)
    {
        if (renderer.Sprite is { } sprite)
        {
            output.Write(true);
            output.Write(PictureIndex(sprite.Texture, $"the sprite on {where}"));
            WriteString(output, sprite.Name, $"the sprite name on {where}");
            var region = sprite.Region;
            WriteFinite(output, [sprite.PixelsPerUnit, sprite.Pivot.X, sprite.Pivot.Y, region.X, region.Y, region.Width, region.Height], $"the sprite on {where}");
        }
        else
        {
            output.Write(false);
        }
        WriteColour(output, renderer.Colour);
        WriteString(output, renderer.SortingLayerName, $"the sorting layer on {where}");
        output.Write(renderer.SortingOrder);
        output.Write((byte)((renderer.FlipX ? BundleFormat.FlipXFlag : 0) | (renderer.FlipY ? BundleFormat.FlipYFlag : 0)));
    }

    /// <summary>
    /// Runs once per mesh as it enters the table. WriteTables depends on it, writing the array
    /// lengths and triangle indices without looking at them again.
    /// </summary>
    private static void CheckMesh(Mesh mesh, string where)
    {
        foreach (var length in (ReadOnlySpan<int>)[mesh.Vertices.Length, mesh.Normals.Length, mesh.Uv.Length, mesh.Colours.Length, mesh.Triangles.Length])
        {
            if (length > BundleLimits.MaxArrayLength)
            {
                throw new ArgumentException($"The mesh \"{mesh.Name}\" on {where} has an array of {length} entries, more than the {BundleLimits.MaxArrayLength} a bundle keeps.");
            }
        }
        if (MeshProblem(mesh.Vertices.Length, mesh.Normals.Length, mesh.Uv.Length, mesh.Colours.Length, mesh.Triangles) is { } problem)
        {
            throw new ArgumentException($"The mesh \"{mesh.Name}\" on {where} {problem}.");
        }
    }

    private static void CheckClip(AudioClip clip, string where)
    {
        if (clip.Samples.Length > BundleLimits.MaxArrayLength)
        {
            throw new ArgumentException($"The clip \"{clip.Name}\" on {where} has {clip.Samples.Length} samples, more than the {BundleLimits.MaxArrayLength} a bundle keeps.");
        }
    }

    private void RegisterMaterialPictures(Material material, string where)
    {
        // Vectors and textures are each held to the limit separately. WriteTables writes both
        // counts without a further check.
        if (material.Vectors.Count > BundleLimits.MaxMaterialParameters || material.Textures.Count > BundleLimits.MaxMaterialParameters)
        {
            throw new ArgumentException($"The material \"{material.Name}\" on {where} has more than {BundleLimits.MaxMaterialParameters} parameters of one kind.");
        }
        foreach (var (slot, texture) in material.Textures)
        {
            // An empty slot has no picture to register; WriteTables still writes its name, with
            // index -1.
            if (texture is not null)
            {
                PictureIndex(texture, $"the picture \"{slot}\" of the material \"{material.Name}\" on {where}");
            }
        }
    }

    /// <summary>
    /// Returns the picture's place in the table. The first time a picture is met it is measured,
    /// encoded and added to pngs; later calls only look it up. RegisterMaterialPictures ignores the
    /// result and calls it for that first-time work.
    /// </summary>
    private int PictureIndex(ITexture texture, string what)
    {
        if (texture is not Texture2D picture)
        {
            throw new ArgumentException($"{Capitalised(what)} is a {texture.GetType().Name}; only a {nameof(Texture2D)} can go into a bundle.");
        }
        return pictures.IndexOf(picture, p =>
        {
            // The cast makes the product 64-bit: 65536 by 65536 is 4294967296, which would wrap to
            // 0 in an int and slip past the limit.
            totalPixels += (long)p.Width * p.Height;
            if (p.Width > ImageDecoder.MaxSide || p.Height > ImageDecoder.MaxSide || totalPixels > BundleLimits.MaxTotalPixels)
            {
                throw new ArgumentException($"{Capitalised(what)} makes the bundle's pictures larger than it may hold ({ImageDecoder.MaxSide} pixels a side, {BundleLimits.MaxTotalPixels} pixels in all).");
            }
            // Encoding comes after the size check, because the encoder allocates a buffer of four
            // bytes for each pixel.
            var png = PngWriter.Encode(p);
            if (png.Length > BundleLimits.MaxPngBytes)
            {
                throw new ArgumentException($"{Capitalised(what)} takes {png.Length} bytes as a PNG file, more than the {BundleLimits.MaxPngBytes} a bundle keeps.");
            }
            // Last step of the check, after everything that can throw: the table adds the picture
            // right afterwards, so both lists get it at the same index or neither does.
            pngs.Add(png);
        });
    }

    /// <summary>
    /// Writes pictures, meshes, materials and clips in that order, each table led by its entry
    /// count. The number of entries is checked only here. Materials come after pictures and refer
    /// to them by index.
    /// </summary>
    private void WriteTables(BinaryWriter output)
    {
        WriteCount(output, pictures.Items.Count, BundleLimits.MaxTableEntries, "the bundle's picture table");
        for (var i = 0; i < pictures.Items.Count; i++)
        {
            WriteString(output, pictures.Items[i].Name, "a picture's name");
            output.Write((uint)pngs[i].Length);
            output.Write(pngs[i]);
        }

        WriteCount(output, meshes.Items.Count, BundleLimits.MaxTableEntries, "the bundle's mesh table");
        foreach (var mesh in meshes.Items)
        {
            WriteString(output, mesh.Name, "a mesh's name");
            WriteVectors(output, mesh.Vertices, $"the vertices of the mesh \"{mesh.Name}\"");
            WriteVectors(output, mesh.Normals, $"the normals of the mesh \"{mesh.Name}\"");
            // The length is written even when the array is empty, as a 0, so each optional array
            // still has its place in the record.
            output.Write((uint)mesh.Uv.Length);
            foreach (var uv in mesh.Uv)
            {
                WriteFinite(output, [uv.X, uv.Y], $"the texture coordinates of the mesh \"{mesh.Name}\"");
            }
            output.Write((uint)mesh.Colours.Length);
            foreach (var colour in mesh.Colours)
            {
                WriteColour(output, colour);
            }
            output.Write((uint)mesh.Triangles.Length);
            foreach (var index in mesh.Triangles)
            {
                output.Write(index);
            }
        }

        WriteCount(output, materials.Items.Count, BundleLimits.MaxTableEntries, "the bundle's material table");
        foreach (var material in materials.Items)
        {
            var what = $"the material \"{material.Name}\"";
            WriteString(output, material.Name, "a material's name");
            WriteString(output, material.Shader, $"the shader of {what}");
            WriteColour(output, material.Colour);
            output.Write((uint)material.Vectors.Count);
            foreach (var (name, value) in material.Vectors)
            {
                WriteString(output, name, $"a vector name of {what}");
                WriteFinite(output, [value.X, value.Y, value.Z, value.W], $"the vector \"{name}\" of {what}");
            }
            output.Write((uint)material.Textures.Count);
            foreach (var (slot, texture) in material.Textures)
            {
                WriteString(output, slot, $"a picture name of {what}");
                // The picture was registered along with its material, so this is only a lookup and
                // the check has nothing to do. Adding one here would come too late, as the picture
                // table is already written. Other texture kinds were refused earlier, which leaves
                // -1 for an empty slot.
                output.Write(texture is Texture2D picture ? pictures.IndexOf(picture, _ => { }) : -1);
            }
        }

        WriteCount(output, clips.Items.Count, BundleLimits.MaxTableEntries, "the bundle's clip table");
        foreach (var clip in clips.Items)
        {
            WriteString(output, clip.Name, "a clip's name");
            output.Write(clip.SampleRate);
            output.Write((uint)clip.Samples.Length);
            // CheckClip has already bounded the number of samples; whether each is finite is found
            // out only here.
            WriteFinite(output, clip.Samples, $"the samples of the clip \"{clip.Name}\"");
        }
    }

    private static void WriteVectors(BinaryWriter output, Vector3[] vectors, string what)
    {
        output.Write((uint)vectors.Length);
        foreach (var v in vectors)
        {
            WriteFinite(output, [v.X, v.Y, v.Z], what);
        }
    }

    /// <summary>Things that objects may share, each written once and referred to by its place.</summary>
    private sealed class Table<T>
        where T : class
    {
        /// <summary>
        /// Compares by identity: two meshes with equal contents get two entries, while one mesh
        /// used by many objects gets one.
        /// </summary>
        private readonly Dictionary<T, int> indices = new(ReferenceEqualityComparer.Instance);

        public List<T> Items { get; } = [];

        /// <summary>The item's place, adding it (after <paramref name="check"/> accepts it) when it is new.</summary>
        public int IndexOf(T item, Action<T> check)
        {
            if (!indices.TryGetValue(item, out var index))
            {
                // Runs before the table changes, so an item whose check throws leaves no entry
                // behind. The index is the count before adding: the first item gets 0, the second
                // 1.
                check(item);
                index = Items.Count;
                Items.Add(item);
                indices[item] = index;
            }
            return index;
        }
    }
}
