/*
 * Exercises textures, materials, meshes, sprite renderers and sprites directly, with no frame
 * being run. A test builds its own objects and reads them back through their public members, so
 * the tests share no changing state. The texture tests cover two kinds: textures that own their
 * pixels, and textures made by KeptElsewhere, which fetch them through a reader function and may
 * let them go again. Writes supplies the ways of changing such a texture to the theory that
 * follows it.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Rendering;

public sealed class ResourceTests
{
    private static readonly Rgba Red = new(255, 0, 0);

    [Fact]
    public void A_texture_reads_back_what_was_written_row_by_row_from_the_bottom()
    {
        var texture = new Texture2D(3, 2);

        texture.Fill(Rgba.White);
        texture.SetPixel(2, 1, Red);

        Assert.Equal(Red, texture.GetPixel(2, 1));
        // Rows lie one after another from the bottom, so in a texture 3 wide the pixel (2, 1) is
        // at 1 * 3 + 2 = 5, the last of six.
        Assert.Equal(Red, texture.GetPixels()[5]);
        Assert.Equal(Rgba.White, texture.GetPixel(0, 0));
    }

    /// <summary>
    /// The first case is the subtle one: (3, 0) would work out to index 3, which exists but belongs
    /// to (0, 1). A check of the index alone would let it through, so x and y have to be checked
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void A_pixel_outside_the_texture_is_refused_rather_than_taken_from_another_row(int x, int y)
    {
        var texture = new Texture2D(3, 2);
        texture.Fill(Rgba.White);

        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
        // A refused write must leave no trace, so the whole texture is still white.
        Assert.All(texture.GetPixels().ToArray(), p => Assert.Equal(Rgba.White, p));
    }

    [Fact]
    public void Filling_from_pixels_needs_exactly_one_per_texel_and_apply_marks_a_new_version()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;

        // A 2 × 2 texture takes four pixels, so three are refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Rgba[3]));
        texture.SetPixels([Red, Red, Rgba.Black, Rgba.Black]);
        texture.Apply();

        Assert.Equal(Rgba.Black, texture.GetPixel(1, 1));
        // The version rises by one over the refused SetPixels, the accepted one and Apply
        // together, so setting pixels does not add a step of its own.
        Assert.Equal(version + 1, texture.Version);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void A_texture_needs_a_positive_size_when_made_and_when_resized(int width, int height)
    {
        var texture = new Texture2D(2, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Resize(width, height));
        // The refused Resize must check its arguments before it changes anything, or the texture
        // would be left with a size that does not fit its pixels.
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void Resizing_a_texture_clears_it_at_the_new_size()
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(Red);

        // 2 × 2 and 4 × 1 both come to four pixels, so a Resize that kept the old array whenever
        // the length fits would still show red here.
        texture.Resize(4, 1);

        Assert.Equal((4, 1), (texture.Width, texture.Height));
        Assert.Equal(4, texture.GetPixels().Length);
        Assert.Equal(Rgba.Clear, texture.GetPixel(3, 0));
    }

    [Fact]
    public void A_picture_kept_elsewhere_reads_its_pixels_when_needed_and_again_after_letting_them_go()
    {
        var reads = 0;
        var texture = Texture2D.KeptElsewhere(2, 1, "kept", () =>
        {
            reads++;
            return [Red, Rgba.Black];
        });

        // Making the texture must not call the reader; the first GetPixel does.
        Assert.Equal(0, reads);
        Assert.Equal(Red, texture.GetPixel(0, 0));
        // This uses the pixels already fetched, so the count of reads stays at one until they are
        // released.
        var held = texture.GetPixels();
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HoldsPixels);

        // Pixels handed out earlier stay readable after the release, so releasing must not clear
        // or reuse their memory.
        Assert.Equal([Red, Rgba.Black], held.ToArray());
        Assert.Equal([Red, Rgba.Black], texture.GetPixels().ToArray());
        Assert.Equal(2, reads);
    }

    /// <summary>
    /// Each entry pairs a phrase for the failure message with one way of writing to a 2 × 1
    /// texture. Writing in place goes through the buffer GetPixelData returns, where the texture
    /// sees only the call and not the assignment. Resizing to the same size counts as a write too,
    /// because it clears the pixels.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>> Writes() => new()
    {
        { "a pixel set", texture => texture.SetPixel(1, 0, Red) },
        { "filled", texture => texture.Fill(Red) },
        { "pixels set", texture => texture.SetPixels([Red, Red]) },
        { "written in place", texture => texture.GetPixelData()[1] = Red },
        { "resized", texture => texture.Resize(2, 1) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_picture_kept_elsewhere_and_then_written_keeps_what_was_written(string what, Action<Texture2D> write)
    {
        // The reader gives black pixels, so a texture that dropped a red write and read again
        // would be caught by the last comparison.
        var texture = Texture2D.KeptElsewhere(2, 1, "kept", () => [Rgba.Black, Rgba.Black]);

        write(texture);
        var written = texture.GetPixels().ToArray();

        Assert.False(texture.ReleasePixels(), $"a picture {what} let its pixels go");
        Assert.Equal(written, texture.GetPixels().ToArray());
    }

    [Fact]
    public void A_picture_with_nowhere_else_to_read_its_pixels_from_keeps_them()
    {
        var texture = new Texture2D(1, 1);
        texture.Fill(Red);

        Assert.False(texture.ReleasePixels());
        Assert.Equal(Red, texture.GetPixel(0, 0));
    }

    [Fact]
    public void Pixels_read_again_at_another_size_are_refused()
    {
        // The reader returns one pixel where 2 × 2 needs four. Creation succeeds because nothing
        // is read yet; the mismatch shows at the first GetPixels.
        var texture = Texture2D.KeptElsewhere(2, 2, "kept", () => [Red]);

        Assert.Throws<InvalidOperationException>(() => texture.GetPixels().Length);
    }

    [Fact]
    public void A_copied_material_has_the_same_parameters_and_changes_on_its_own()
    {
        var picture = new Texture2D(1, 1);
        var original = new Material("Unlit/Texture", "page") { Colour = Red, MainTexture = picture, Emission = 0.7f };
        original.SetVector("_Offset", new Vector4(1, 2, 3, 4));

        // The copy needs its own tables of vectors and textures: the changes below overwrite one
        // entry, clear one and add one, and none may reach the original. The picture itself is
        // shared, not duplicated.
        var copy = new Material(original);
        copy.SetVector("_Offset", Vector4.Zero);
        copy.MainTexture = null;
        copy.SetTexture("_Mask", picture);

        Assert.Equal(("Unlit/Texture", "page", Red, 0.7f), (copy.Shader, copy.Name, copy.Colour, copy.Emission));
        Assert.Equal(new Vector4(1, 2, 3, 4), original.GetVector("_Offset"));
        Assert.Same(picture, original.MainTexture);
        Assert.False(original.HasProperty("_Mask"));
        Assert.True(copy.HasProperty("_Mask"));
        // A name that was never set reads as zero or null instead of throwing.
        Assert.Equal(Vector4.Zero, original.GetVector("_Missing"));
        Assert.Null(original.GetTexture("_Missing"));
    }

    /// <summary>
    /// Values are held within 0 to 1, but a plain clamp would not do: it would turn positive
    /// infinity into 1 and let NaN through, while both must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_materials_glow_is_kept_between_none_and_its_full_colour(float asked, float kept)
    {
        var material = new Material { Emission = asked };

        Assert.Equal(kept, material.Emission);
    }

    /// <summary>
    /// The quad is two triangles over four corners, 2 * 3 = 6 indices. The cube has 6 faces of 4
    /// vertices, 24, and 6 * 2 * 3 = 36 indices; its faces do not share corners, since each corner
    /// carries one normal.
    /// </summary>
    [Theory]
    [InlineData("Quad", 4, 6)]
    [InlineData("Cube", 24, 36)]
    public void The_built_in_meshes_have_whole_triangles_over_their_vertices(string name, int vertexCount, int indexCount)
    {
        var mesh = name == "Quad" ? Mesh.Quad() : Mesh.Cube();

        Assert.Equal(vertexCount, mesh.Vertices.Length);
        Assert.Equal(vertexCount, mesh.Normals.Length);
        Assert.Equal(vertexCount, mesh.Uv.Length);
        Assert.Equal(indexCount, mesh.Triangles.Length);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, vertexCount - 1));
    }

    [Fact]
    public void Every_cube_triangle_faces_outwards_along_its_normal()
    {
        var cube = Mesh.Cube();

        for (var t = 0; t < cube.Triangles.Length; t += 3)
        {
            var a = cube.Vertices[cube.Triangles[t]];
            var b = cube.Vertices[cube.Triangles[t + 1]];
            var c = cube.Vertices[cube.Triangles[t + 2]];
            var normal = cube.Normals[cube.Triangles[t]];
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(centre, normal) > 0, $"triangle {t / 3} is not on the side its normal names");
            // Each corner lies 0.5 along the normal, which makes a cube of side 1 centred on the
            // origin.
            Assert.All(new[] { a, b, c }, v => Assert.Equal(0.5f, Vector3.Dot(v, normal), 4));
        }
    }

    [Fact]
    public void Every_quad_triangle_winds_the_same_way()
    {
        var quad = Mesh.Quad();

        var windings = Enumerable.Range(0, quad.Triangles.Length / 3).Select(t =>
        {
            var a = quad.Vertices[quad.Triangles[3 * t]];
            var b = quad.Vertices[quad.Triangles[(3 * t) + 1]];
            var c = quad.Vertices[quad.Triangles[(3 * t) + 2]];
            // The sign of Z tells which way round the corners run as seen along the Z axis. Either
            // way is accepted as long as the triangles agree.
            return MathF.Sign(Vector3.Cross(b - a, c - a).Z);
        });

        Assert.Single(windings.Distinct());
    }

    /// <summary>
    /// A name that is not known falls back to the place of Default, 1.
    /// </summary>
    [Theory]
    [InlineData("Background", 0)]
    [InlineData("Default", 1)]
    [InlineData("UI", 3)]
    [InlineData("Unknown", 1)]
    public void A_sprites_sorting_layer_name_gives_its_place_from_back_to_front(string layer, int expected)
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();

        renderer.SortingLayerName = layer;

        Assert.Equal(expected, renderer.SortingLayerIndex);
    }

    [Fact]
    public void A_sprite_is_its_region_over_its_pixels_per_unit_in_world_size()
    {
        var sprite = new Sprite(new Texture2D(200, 100), pixelsPerUnit: 50);

        // 200 / 50 = 4 by 100 / 50 = 2. The region starts as the whole texture, and the size
        // follows a later change of it.
        Assert.Equal(new Vector2(4, 2), sprite.WorldSize);
        sprite.Region = new Rect(0, 0, 100, 100);
        Assert.Equal(new Vector2(2, 2), sprite.WorldSize);
    }
}
