/*
 * Tests the bundle format from both sides: ContentBundle.Write turns object trees into bytes, and
 * ContentBundle.Read turns them back into templates that an engine can copy into its world.
 * SamplePage supplies one rich tree for the round trip, copying and unloading tests. For refusals,
 * RawBundle seals hand-written bodies, so that the reader gets past the header and checksum and
 * meets the one wrong value under test. Components that are not stored kinds travel by a name
 * registered in BundleComponents, a registry shared by the whole test process.
 */
using System.Numerics;
using System.Text;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Content;

public sealed class ContentBundleTests
{
    [Fact]
    public void A_written_tree_reads_back_as_templates_with_every_stored_field()
    {
        var bundle = ContentBundle.Read(SamplePage.Bytes());

        Assert.Equal("pagecoloring1", bundle.Name);
        // Asset names keep the order in which the roots were written.
        Assert.Equal([SamplePage.AssetName, "Extra"], bundle.AssetNames);
        var root = bundle.LoadAssetAsync(SamplePage.AssetName).Asset!;
        Assert.True(root.IsTemplate);
        Assert.Equal(["wing", "sound", "sticker"], root.Children.Select(c => c.Name));
        Assert.Equal("Content", root.Tag);
        Assert.Equal(5, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // The rotation comes back at unit length, so the expected value is normalised before the
        // exact comparison.
        Assert.Equal(Quaternion.Normalize(Rotations.Euler(10, 20, 30)), root.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 0.5f, 2), root.Transform.LocalScale);
        Assert.Single(root.GetComponents<PageMarker>());

        var expected = SamplePage.Triangle();
        var mesh = root.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal("wing", mesh.Name);
        Assert.Equal(expected.Vertices, mesh.Vertices);
        Assert.Equal(expected.Normals, mesh.Normals);
        Assert.Equal(expected.Uv, mesh.Uv);
        Assert.Equal(expected.Colours, mesh.Colours);
        Assert.Equal(expected.Triangles, mesh.Triangles);

        var material = root.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(("Tavrina/Colouring", "paint"), (material.Shader, material.Name));
        Assert.Equal(new Rgba(10, 20, 30, 40), material.Colour);
        Assert.Equal(new Vector4(0.5f, -1.25f, 3, 1e-3f), material.GetVector("_Corners"));
        // A property can be stored with no texture in it. It must come back as known but empty,
        // which GetTexture alone could not tell from a name that was never set.
        Assert.True(material.HasProperty("_Unused"));
        Assert.Null(material.GetTexture("_Unused"));
        var picture = Assert.IsType<Texture2D>(material.MainTexture);
        Assert.Equal("page", picture.Name);
        // Every pixel has to match, so the picture must be stored without loss.
        Assert.Equal(SamplePage.Picture().GetPixels().ToArray(), picture.GetPixels().ToArray());

        var wing = root.Find("wing")!;
        Assert.False(wing.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.1f, 0), wing.Transform.LocalPosition);
        Assert.NotNull(wing.Find("tip"));
        // Shared once, shared again: the wing draws the very mesh and material of its parent.
        Assert.Same(mesh, wing.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(material, wing.GetComponent<MeshRenderer>()!.Material);
        // The renderers share a material, yet each keeps its own Enabled flag.
        Assert.False(wing.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(root.GetComponent<MeshRenderer>()!.Enabled);

        var source = root.Find("sound")!.GetComponent<AudioSource>()!;
        Assert.Equal(("chirp", 22050), (source.Clip!.Name, source.Clip.SampleRate));
        Assert.Equal([0f, 0.5f, -1f, 0.25f], source.Clip.Samples);
        Assert.Equal((0.75f, true, false), (source.Volume, source.Loop, source.PlayOnStart));

        var sprite = root.Find("sticker")!.GetComponent<SpriteRenderer>()!;
        // Sharing goes across kinds: the sprite and the material point at one texture object, not
        // two equal ones.
        Assert.Same(picture, sprite.Sprite!.Texture);
        Assert.Equal(("star", 50f, new Vector2(0.25f, 1), new Rect(1, 0, 2, 2)), (sprite.Sprite.Name, sprite.Sprite.PixelsPerUnit, sprite.Sprite.Pivot, sprite.Sprite.Region));
        Assert.Equal((new Rgba(200, 100, 50), "Foreground", -3, false, true), (sprite.Colour, sprite.SortingLayerName, sprite.SortingOrder, sprite.FlipX, sprite.FlipY));
    }

    /// <summary>
    /// A copy gets its own objects and components but shares the template's mesh. The template
    /// stays a template, so it can be copied again.
    /// </summary>
    [Fact]
    public void A_loaded_template_comes_into_the_world_under_its_page_with_its_parts_and_an_inactive_child()
    {
        var world = new TestWorld();
        var page = world.Engine.Create("page");
        page.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = ContentBundle.Read(SamplePage.Bytes()).LoadAssetAsync(SamplePage.AssetName).Asset!;

        var copy = world.Engine.Instantiate(template, page.Transform);
        world.Frame();

        Assert.False(copy.IsTemplate);
        Assert.True(template.IsTemplate);
        Assert.Same(page, copy.Parent);
        // The page stands at x = 10 without rotation or scale and the template's local position is
        // (1, 2, 3), so the world position is (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        // The wing was stored switched off, and an active parent does not switch it on.
        Assert.False(copy.Find("wing")!.ActiveInHierarchy);
        Assert.NotNull(copy.GetComponent<PageMarker>());
        Assert.Same(template.GetComponent<MeshFilter>()!.Mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        Assert.Contains(copy.GetComponent<MeshRenderer>()!, world.Engine.Objects.MeshRenderers);
        Assert.NotSame(template.GetComponent<PageMarker>(), copy.GetComponent<PageMarker>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_an_unload_no_asset_loads_and_copies_keep_their_data_unless_everything_is_unloaded(bool unloadAllLoadedObjects)
    {
        var world = new TestWorld();
        var bundle = ContentBundle.Read(SamplePage.Bytes());
        var copy = world.Engine.Instantiate(bundle.LoadAssetAsync(SamplePage.AssetName).Asset!);
        var ownMaterial = new Material("Unlit");
        var repainted = world.Engine.Instantiate(bundle.LoadAssetAsync(SamplePage.AssetName).Asset!);
        // This copy gets a material that did not come from the bundle, to show that unloading
        // everything takes only the bundle's own data.
        repainted.GetComponent<MeshRenderer>()!.Material = ownMaterial;

        bundle.Unload(unloadAllLoadedObjects);
        world.Frame();

        Assert.Null(bundle.LoadAssetAsync(SamplePage.AssetName).Asset);
        Assert.False(copy.IsDestroyed);
        // The pattern is false for a null mesh and also for one with its vertices gone, so it
        // holds for either way of taking the data. With false passed to Unload the expected value
        // is true, and the other way round.
        Assert.Equal(!unloadAllLoadedObjects, copy.GetComponent<MeshFilter>()!.Mesh is { Vertices.Length: 3 });
        Assert.Equal(!unloadAllLoadedObjects, copy.GetComponent<MeshRenderer>()!.Material is not null);
        Assert.Equal(!unloadAllLoadedObjects, copy.Find("sound")!.GetComponent<AudioSource>()!.Clip is not null);
        Assert.Same(ownMaterial, repainted.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// An unknown name is no error: the load is done at once, without a frame, and its asset is
    /// null.
    /// </summary>
    [Fact]
    public void An_unknown_asset_name_loads_nothing()
    {
        var bundle = ContentBundle.Read(SamplePage.Bytes());

        var load = bundle.LoadAssetAsync("PageColoring_02");

        Assert.True(load.IsDone);
        Assert.Null(load.Asset);
    }

    /// <summary>
    /// Each row holds a description for the failure message, the bytes, and a part of the text the
    /// refusal must contain. The text matters, because it shows that the intended check refused the
    /// file and not an earlier one.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedFiles()
    {
        var good = SamplePage.Bytes();
        var flipped = good.ToArray();
        // XOR with 0x40 flips exactly one bit and keeps the length, so only the checksum can
        // notice.
        flipped[good.Length / 2] ^= 0x40;
        var unregistered = SamplePage.Bytes();
        var marker = Encoding.UTF8.GetBytes(SamplePage.MarkerName);
        var at = unregistered.AsSpan().IndexOf(marker);
        // Written over the old name in place, so it must take as many bytes as MarkerName, or the
        // data after it would no longer line up. The row below reseals the bytes; otherwise the
        // checksum would refuse them before the name is looked at.
        Encoding.UTF8.GetBytes("Tests.PageMarkes").CopyTo(unregistered, at);
        // Length is judged before the checksum: without its last 32 bytes the file is "cut short",
        // with one byte too many it has bytes "after its end", and only a file of the right length
        // is refused for its "checksum".
        return new()
        {
            { "empty", [], "not a content bundle" },
            { "a web page", Encoding.UTF8.GetBytes("<html><body>Not Found</body></html>"), "not a content bundle" },
            { "a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0], "not a content bundle" },
            { "only the header's start", good[..7], "cut short" },
            { "cut in its body", good[..^100], "cut short" },
            { "missing its checksum", good[..^32], "cut short" },
            { "with bytes after its end", [.. good, 0], "after its end" },
            { "one bit changed", flipped, "checksum" },
            { "of a newer format", RawBundle.WithFormat(good, 2), "newer version of the app" },
            { "holding a component nobody registered", RawBundle.Resealed(unregistered), "\"Tests.PageMarkes\"" },
            {
                "claiming four billion vertices",
                RawBundle.Sealed(w =>
                {
                    // The hand-written bodies follow the reader's order: the bundle's name, the
                    // count of pictures, the count of meshes, then the mesh's name and its vertex
                    // count.
                    RawBundle.String(w, "raw");
                    w.Write(0u);
                    w.Write(1u);
                    RawBundle.String(w, "huge");
                    // 4,294,967,295 vertices exceed a fixed limit. The body stops here, so the
                    // count has to be refused before any vertex is read.
                    w.Write(uint.MaxValue);
                }),
                "more than the"
            },
            {
                "claiming more vertices than it has bytes",
                RawBundle.Sealed(w =>
                {
                    RawBundle.String(w, "raw");
                    w.Write(0u);
                    w.Write(1u);
                    RawBundle.String(w, "huge");
                    // One million gets a different refusal from the row above: the count is
                    // compared with the bytes remaining, and none are.
                    w.Write(1_000_000u);
                }),
                "bytes that are left"
            },
            {
                "with a triangle outside its vertices",
                RawBundle.Sealed(w =>
                {
                    RawBundle.String(w, "raw");
                    w.Write(0u);
                    w.Write(1u);
                    RawBundle.String(w, "bad");
                    w.Write(1u);
                    w.Write(0f);
                    w.Write(0f);
                    w.Write(0f);
                    w.Write(0u);
                    w.Write(0u);
                    w.Write(0u);
                    // Three indices make one triangle: 0, 0 and 7. With a single vertex only index
                    // 0 is valid, so the 7 is what gets refused.
                    w.Write(3u);
                    w.Write(0);
                    w.Write(0);
                    w.Write(7);
                    w.Write(0u);
                    w.Write(0u);
                    w.Write(0u);
                }),
                "outside its 1 vertices"
            },
            {
                "with a name longer than any",
                RawBundle.Sealed(w =>
                {
                    // 60,000 still fits the two-byte length, and all of its bytes follow, so the
                    // refusal is about the length of the name and not about a file that ends
                    // early.
                    w.Write((ushort)60_000);
                    w.Write(new byte[60_000]);
                }),
                "more than a name may be"
            },
            {
                "with a picture that is not a PNG file",
                RawBundle.Sealed(w =>
                {
                    RawBundle.String(w, "raw");
                    w.Write(1u);
                    RawBundle.String(w, "picture");
                    // The length is true, as "GIF89a!!" is 8 bytes, which leaves the missing PNG
                    // signature as the only thing wrong.
                    w.Write(8u);
                    w.Write(Encoding.ASCII.GetBytes("GIF89a!!"));
                }),
                "not a PNG file"
            },
            {
                "with a picture claiming a hundred thousand pixels a side",
                RawBundle.Sealed(w =>
                {
                    RawBundle.String(w, "raw");
                    w.Write(1u);
                    RawBundle.String(w, "picture");
                    // A PNG signature and the start of an IHDR chunk. Width and height are each 0,
                    // 1, 0x86, 0xA0, which is 65,536 + 34,464 = 100,000. No pixel data follows, so
                    // the size must be refused from the header, before decoding; at four bytes a
                    // pixel it would need 40 billion bytes.
                    byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0];
                    w.Write((uint)header.Length);
                    w.Write(header);
                }),
                "more than a bundle may hold"
            },
            {
                "nesting objects a hundred deep",
                RawBundle.Sealed(w =>
                {
                    RawBundle.EmptyTables(w);
                    w.Write(1u);
                    // Each level has no components and one child, and that child is the next
                    // level. The depth must be refused during the descent, before the body runs
                    // out.
                    for (var i = 0; i < 100; i++)
                    {
                        RawBundle.ObjectHead(w, "level" + i);
                        w.Write(0u);
                        w.Write(1u);
                    }
                }),
                "levels deep"
            },
            {
                "with a component of an unknown kind",
                RawBundle.Sealed(w =>
                {
                    RawBundle.EmptyTables(w);
                    w.Write(1u);
                    RawBundle.ObjectHead(w, "root");
                    w.Write(1u);
                    // The byte before a component's data gives its kind, and 99 is none that the
                    // reader knows.
                    w.Write((byte)99);
                    w.Write(true);
                }),
                "unknown kind 99"
            },
            {
                "with a mesh filter naming a mesh it does not have",
                RawBundle.Sealed(w =>
                {
                    RawBundle.EmptyTables(w);
                    w.Write(1u);
                    RawBundle.ObjectHead(w, "root");
                    w.Write(1u);
                    w.Write((byte)1);
                    w.Write(true);
                    // EmptyTables wrote no meshes, so entry 4 lies outside a table of 0. Kind 1
                    // above is the mesh filter.
                    w.Write(4);
                }),
                "refers to entry 4 of a table of 0"
            },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_that_is_not_a_whole_bundle_of_this_app_is_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        // The sample's own component has to be known here, so that the altered name is the only
        // one the reader can object to.
        SamplePage.RegisterMarker();

        // Assert.Throws accepts this exact type only, so an exception of another kind leaking out
        // of the reader fails the case.
        var refusal = Assert.Throws<InvalidDataException>(() => ContentBundle.Read(bytes));

        Assert.True(refusal.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {refusal.Message}");
    }

    /// <summary>
    /// Trees are given as functions, so each is built inside its test. The last part of a row is
    /// what the message must name, so that whoever wrote the tree can find the cause.
    /// </summary>
    public static TheoryData<string, Func<SceneObject[]>, string> UnwritableTrees() => new()
    {
        {
            "a component nobody registered",
            () =>
            {
                var root = new SceneObject("root");
                // Placed on a child, so the check has to go through the whole tree and not just
                // the roots.
                root.CreateChild("child").AddComponent<Unregistered>();
                return [root];
            },
            typeof(Unregistered).FullName!
        },
        {
            "a picture drawn by a camera",
            () =>
            {
                var root = new SceneObject("root");
                root.AddComponent<MeshRenderer>().Material = new Material { MainTexture = new RenderTexture(4, 4, "view") };
                return [root];
            },
            nameof(RenderTexture)
        },
        {
            "two assets of one name",
            () => [new SceneObject("Page_01"), new SceneObject("Page_01")],
            "\"Page_01\""
        },
        {
            "a triangle outside its mesh",
            () =>
            {
                var root = new SceneObject("root");
                // One vertex allows only index 0, so the last index, 1, is already outside. The
                // writer keeps the same rule as the reader.
                root.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [Vector3.Zero], Triangles = [0, 0, 1] };
                return [root];
            },
            "outside its 1 vertices"
        },
        {
            "a name longer than a bundle keeps",
            () => [new SceneObject(new string('x', 300))],
            "300 characters"
        },
        {
            "objects nested too deep",
            () =>
            {
                var root = new SceneObject("root");
                var node = root;
                // Makes a single chain of 70 objects below the root, each the child of the one
                // before.
                for (var i = 0; i < 70; i++)
                {
                    node = node.CreateChild("level" + i);
                }
                return [root];
            },
            "levels below its root"
        },
    };

    [Theory]
    [MemberData(nameof(UnwritableTrees))]
    public void A_tree_a_bundle_cannot_hold_is_refused_when_written_naming_what(string what, Func<SceneObject[]> roots, string named)
    {
        // A tree that cannot be written is the caller's mistake, hence ArgumentException, where
        // unreadable bytes give InvalidDataException.
        var refusal = Assert.Throws<ArgumentException>(() => ContentBundle.Write("bundle", roots()));

        Assert.True(refusal.Message.Contains(named, StringComparison.Ordinal), $"{what}: {refusal.Message}");
    }

    /// <summary>
    /// Name and type belong together one to one. Registering the same pair again is accepted, which
    /// lets many tests call RegisterMarker in any order. Refused are a taken name for another type,
    /// a second name for a registered type, a kind the format stores itself, and an empty name.
    /// </summary>
    [Fact]
    public void A_component_name_belongs_to_one_type_and_stored_kinds_cannot_be_registered()
    {
        SamplePage.RegisterMarker();
        SamplePage.RegisterMarker();

        Assert.Throws<ArgumentException>(() => BundleComponents.Register<Unregistered>(SamplePage.MarkerName));
        Assert.Throws<ArgumentException>(() => BundleComponents.Register<PageMarker>("Tests.OtherName"));
        Assert.Throws<ArgumentException>(() => BundleComponents.Register<MeshFilter>("Tests.MeshFilter"));
        // The refused calls must not leave Unregistered in the shared registry, because
        // UnwritableTrees relies on that type being unknown.
        Assert.Throws<ArgumentException>(() => BundleComponents.Register<Unregistered>(""));
    }
}
