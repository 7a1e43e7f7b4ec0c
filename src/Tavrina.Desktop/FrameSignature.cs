using System.Numerics;
using System.Runtime.InteropServices;
using Tavrina.Platform;
using EngineCamera = Tavrina.Platform.Camera;
using EngineMaterial = Tavrina.Platform.Material;
using EngineTexture2D = Tavrina.Platform.Texture2D;

namespace Tavrina.Desktop;

/// <summary>
/// Everything that decides what a frame draws, as <see cref="SceneRenderer"/> and <see cref="WidgetRenderer"/>
/// read it: the window's size, every camera, mesh and sprite of the world, the widgets in drawing order with
/// every property they are drawn with, the pressed tint and the shake. Two frames with equal signatures draw
/// the same pixels. Values are kept as bytes and objects by reference, and compared whole, so equal means
/// equal, not merely of the same hash. A picture counts by its identity, size and version (what marks its
/// pixels changed); a render target by its identity and size, as what it holds is drawn by its camera, which
/// is in the signature. Whatever is drawn from a property is written here beside it: a property the
/// renderers start to read must be written here too, or an unchanged frame would hide its change.
/// </summary>
internal sealed class FrameSignature
{
    private byte[] values = new byte[4096];
    private int length;
    private readonly List<object?> references = [];

    /// <summary>Writes the signature of the frame about to be drawn, over what this one held.</summary>
    /// <param name="items">The widgets as the frame draws them (<see cref="UiDrawList.Build"/>).</param>
    public void Record(Engine engine, Vector2 shake, IReadOnlyList<UiDrawItem> items)
    {
        length = 0;
        references.Clear();
        Add(engine.Screen.Width);
        Add(engine.Screen.Height);
        Add(shake);
        RecordWorld(engine);
        RecordWidgets(engine, items);
    }

    /// <summary>Whether <paramref name="other"/> records a frame that draws exactly what this one does.</summary>
    public bool SameAs(FrameSignature other)
    {
        if (length != other.length || references.Count != other.references.Count
            || !values.AsSpan(0, length).SequenceEqual(other.values.AsSpan(0, other.length)))
        {
            return false;
        }
        for (var i = 0; i < references.Count; i++)
        {
            if (!ReferenceEquals(references[i], other.references[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void RecordWorld(Engine engine)
    {
        var anyCamera = false;
        foreach (var camera in engine.Objects.Cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                anyCamera = true;
                Record(camera);
            }
        }
        // Without a camera the world is not drawn at all.
        if (!anyCamera)
        {
            return;
        }
        foreach (var renderer in engine.Objects.MeshRenderers)
        {
            if (renderer.IsActiveAndEnabled)
            {
                Record(renderer);
            }
        }
        foreach (var renderer in engine.Objects.SpriteRenderers)
        {
            if (renderer.IsActiveAndEnabled && renderer.Sprite is not null)
            {
                Record(renderer);
            }
        }
    }

    private void Record(EngineCamera camera)
    {
        Add('C');
        Add(camera.Transform.Position);
        Add(camera.Transform.Rotation);
        Add(camera.Orthographic);
        Add(camera.OrthographicSize);
        Add(camera.FieldOfView);
        Add(camera.NearClipPlane);
        Add(camera.FarClipPlane);
        Add(camera.Depth);
        Add(camera.Clear);
        Add(camera.BackgroundColour);
        Add(camera.BackgroundPicture);
        Add(camera.TargetTexture);
        Add(camera.PixelWidth);
        Add(camera.PixelHeight);
    }

    private void Record(MeshRenderer renderer)
    {
        Add('M');
        Add(renderer.Transform.LocalToWorldMatrix);
        var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        references.Add(mesh);
        if (mesh is not null)
        {
            Add(mesh.Version);
            // What is uploaded is read from the arrays; one set anew goes up with the next version, and until
            // then the one drawn is the one recorded.
            references.Add(mesh.Vertices);
            references.Add(mesh.Triangles);
            Add(mesh.Closed);
        }
        Record(renderer.Material);
    }

    private void Record(EngineMaterial? material)
    {
        if (material is null)
        {
            Add('-');
            return;
        }
        Add('m');
        Add(material.Shader);
        Add(material.Colour);
        Add(material.Emission);
        Add(material.Textures.Count);
        foreach (var (name, texture) in material.Textures)
        {
            Add(name);
            Add(texture);
        }
        Add(material.Vectors.Count);
        foreach (var (name, vector) in material.Vectors)
        {
            Add(name);
            Add(vector);
        }
    }

    private void Record(SpriteRenderer renderer)
    {
        Add('S');
        Add(renderer.Transform.LocalToWorldMatrix);
        Record(renderer.Sprite!);
        Add(renderer.Colour);
        Add(renderer.SortingLayerIndex);
        Add(renderer.SortingOrder);
        Add(renderer.FlipX);
        Add(renderer.FlipY);
    }

    private void Record(Sprite sprite)
    {
        Add(sprite.Texture);
        Add(sprite.Region);
        Add(sprite.Pivot);
        Add(sprite.PixelsPerUnit);
    }

    private void RecordWidgets(Engine engine, IReadOnlyList<UiDrawItem> items)
    {
        var pressedFace = WidgetRenderer.PressedFace(engine);
        Add(items.Count);
        foreach (var item in items)
        {
            Add(item.Box);
            Add(item.Clip.HasValue);
            Add(item.Clip.GetValueOrDefault());
            Add(WidgetRenderer.TintOf(item.Graphic, pressedFace));
            Add(item.Graphic.Colour);
            switch (item.Graphic)
            {
                case FlatImage image:
                    Record(image);
                    break;
                case RawImage raw:
                    Add('R');
                    Add(raw.Texture);
                    Add(raw.UvRect);
                    break;
                case Label label:
                    Record(label);
                    break;
                default:
                    // A kind of widget this does not know may draw anything: its frame is never the same as another.
                    references.Add(new object());
                    break;
            }
        }
    }

    private void Record(FlatImage image)
    {
        Add('F');
        Add(image.Sprite is not null);
        if (image.Sprite is { } sprite)
        {
            Record(sprite);
        }
        Add(image.Shape);
        Add(image.CornerRadius);
        Add(image.PreserveAspect);
        Add(image.BorderWidth);
        Add(image.BorderColour);
    }

    private void Record(Label label)
    {
        // The lines, their origins and the fitted size are worked out from these and the box alone.
        Add('L');
        Add(label.Text);
        Add(label.ShapeArabic);
        references.Add(label.FontOrDefault);
        Add(label.FontSize);
        Add(label.Alignment);
        Add(label.ShrinkToFit);
        Add(label.MinFontSize);
        Add(label.Wrap);
        Add(label.WrapFromTheRight);
        Add(label.LineSpacing);
        Add(label.OutlineWidth);
        Add(label.OutlineColour);
        Add(label.Highlight);
        Add(label.HighlightColour);
    }

    private void Add(ITexture? texture)
    {
        references.Add(texture);
        if (texture is null)
        {
            return;
        }
        Add(texture.Width);
        Add(texture.Height);
        // A render target's version only counts its drawings, which the cameras in the signature decide.
        if (texture is EngineTexture2D)
        {
            Add(texture.Version);
        }
    }

    private void Add(string text)
    {
        Add(text.Length);
        AddBytes(MemoryMarshal.AsBytes(text.AsSpan()));
    }

    private void Add<T>(T value)
        where T : unmanaged => AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    private void AddBytes(ReadOnlySpan<byte> bytes)
    {
        if (length + bytes.Length > values.Length)
        {
            Array.Resize(ref values, Math.Max(values.Length * 2, length + bytes.Length));
        }
        bytes.CopyTo(values.AsSpan(length));
        length += bytes.Length;
    }
}
