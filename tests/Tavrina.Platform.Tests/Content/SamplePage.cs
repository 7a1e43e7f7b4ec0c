/*
 * Builds one object tree in code and turns it into bundle bytes. Build registers the marker
 * component, makes one mesh and one material that the root and its wing share, and hangs a sound
 * and a sticker beneath the root. Bytes hands a newly built tree and a second, bare root to
 * ContentBundle.Write. The values are mostly uneven and unlike each other, so a swapped or dropped
 * field shows when they are compared.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Content;

/// <summary>A page's content as a bundle holds it: a coloured, textured model with a marker, a folded wing, a sound and a sticker.</summary>
internal static class SamplePage
{
    public const string MarkerName = "Tests.PageMarker";
    /// <summary>
    /// Also the name Build gives its root object.
    /// </summary>
    public const string AssetName = "PageColoring_01";

    /// <summary>Registering again changes nothing, so every test that needs the marker can ask for it.</summary>
    public static void RegisterMarker() => BundleComponents.Register<PageMarker>(MarkerName);

    /// <summary>
    /// A new mesh on each call. The vertices differ in colour and alpha, and the third normal is
    /// tilted, so a mix-up in their order is visible.
    /// </summary>
    public static Mesh Triangle() => new()
    {
        Name = "wing",
        Vertices = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0.25f)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(0, 1, -1))],
        Uv = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)],
        Colours = [new Rgba(255, 0, 0), new Rgba(0, 255, 0, 128), new Rgba(1, 2, 3, 4)],
        Triangles = [0, 2, 1],
    };

    /// <summary>Three columns and two rows, every pixel different, so a flipped or shifted picture shows.</summary>
    public static Texture2D Picture()
    {
        var picture = new Texture2D(3, 2, "page");
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Pixel (2, 1) becomes (160, 200, 15, 175). The third channel alone counts from 10
                // to 15 across the picture, which makes each pixel unique.
                picture.SetPixel(x, y, new Rgba((byte)(x * 80), (byte)(y * 200), (byte)(10 + x + (3 * y)), (byte)(255 - (x * 40))));
            }
        }
        picture.Apply();
        return picture;
    }

    public static SceneObject Build()
    {
        RegisterMarker();
        var mesh = Triangle();
        var material = new Material("Tavrina/Colouring", "paint") { Colour = new Rgba(10, 20, 30, 40), MainTexture = Picture() };
        material.SetVector("_Corners", new Vector4(0.5f, -1.25f, 3, 1e-3f));
        // A slot that is named but holds no texture, so the content includes a null reference.
        material.SetTexture("_Unused", null);

        var root = new SceneObject(AssetName) { Tag = "Content", Layer = 5 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Rotations.Euler(10, 20, 30);
        root.Transform.LocalScale = new Vector3(2, 0.5f, 2);
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().Material = material;
        root.AddComponent<PageMarker>();

        var wing = root.CreateChild("wing");
        wing.SetActive(false);
        wing.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        // The same mesh and material instances as on the root, not equal copies.
        wing.AddComponent<MeshFilter>().Mesh = mesh;
        var wingRenderer = wing.AddComponent<MeshRenderer>();
        wingRenderer.Material = material;
        // Separate from the inactive object above: the object's flag and the renderer's flag are
        // both off.
        wingRenderer.Enabled = false;
        wing.CreateChild("tip");

        var sound = root.CreateChild("sound");
        var source = sound.AddComponent<AudioSource>();
        source.Clip = new AudioClip("chirp", 22050, [0f, 0.5f, -1f, 0.25f]);
        source.Volume = 0.75f;
        source.Loop = true;

        var sticker = root.CreateChild("sticker");
        var sprite = sticker.AddComponent<SpriteRenderer>();
        // Uses the material's own picture again. The region starts at column 1 and is 2 wide, so
        // it ends exactly at the picture's right edge, 3.
        sprite.Sprite = new Sprite(material.MainTexture!, 50, new Vector2(0.25f, 1), "star") { Region = new Rect(1, 0, 2, 2) };
        sprite.Colour = new Rgba(200, 100, 50);
        sprite.SortingLayerName = "Foreground";
        sprite.SortingOrder = -3;
        sprite.FlipY = true;
        return root;
    }

    public static byte[] Bytes(string bundleName = "pagecoloring1") =>
        ContentBundle.Write(bundleName, [Build(), new SceneObject("Extra")]);
}
