using System.Numerics;
using Raylib_cs;
using Tavrina.Platform;
using Tavrina.Platform.Text;
using EngineTexture2D = Tavrina.Platform.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Tavrina.Desktop;

/// <summary>
/// Draws the widgets in the order the engine lists them, each clipped by the masks above it. Widget boxes
/// are in pixels from the lower left; the window's are from the top left. Text is placed glyph by glyph
/// at the advances of the engine's own font metrics, so it breaks and aligns exactly as laid out headless.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    // Shapes have one colour per vertex and no picture. The library's own shader would sample its blank texture
    // for every pixel, and in a software renderer that sampling is most of what a large shape costs.
    private const string FlatVertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentShader =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Directions the outline copies of a glyph are drawn in, around the glyph.</summary>
    private static readonly Vector2[] OutlineDirections = Enumerable.Range(0, 12)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6)))
        .ToArray();

    /// <summary>
    /// Pixels around the window a widget's reach may come within and still be drawn: the soft edges of the
    /// shapes, and the shake of a vibration, which moves every widget by up to some nine pixels.
    /// </summary>
    private const float WindowSlack = 16;

    /// <summary>
    /// The area in pixels from which a shape is drawn with the colour-only shader even when the library's is
    /// in use: below it, the texture's sampling costs the rasteriser less than the change of shader costs
    /// the frame loop.
    /// </summary>
    private const float LargeShapeArea = 200 * 200;

    /// <summary>
    /// The share of a large picture's rectangle below which its clear border is cut off by the scissor: a cut that
    /// saves less costs the frame loop more in its two changes of scissor than the rasteriser saves.
    /// </summary>
    private const float CutWorthShare = 0.85f;

    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly ShapePainter shapes = new();
    private readonly Shader flatShader;
    private bool flatShading;
    private bool premultipliedBlend;
    private int screenHeight;
    private Vector2 shake;
    private PixelBox? scissor;

    public WidgetRenderer(TextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        flatShader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
    }

    public void Dispose() => Raylib.UnloadShader(flatShader);

    /// <param name="items">The widgets as <see cref="UiDrawList.Build"/> lists them.</param>
    /// <param name="shake">How far in window pixels the matrix the widgets are drawn under moves them, which clipping does not follow.</param>
    public void Draw(Engine engine, IReadOnlyList<UiDrawItem> items, Vector2 shake)
    {
        screenHeight = engine.Screen.Height;
        var pressedFace = PressedFace(engine);

        // Flat shapes come in either winding once y is turned over.
        Rlgl.DisableBackfaceCulling();
        premultipliedBlend = false;
        this.shake = shake;
        Rect? clip = null;
        PixelBox? clipBox = null;
        // Widgets wholly off the window, such as the home carousel's other pages, would only be clipped away.
        var window = new Rect(-WindowSlack, -WindowSlack, engine.Screen.Width + (2 * WindowSlack), screenHeight + (2 * WindowSlack));
        foreach (var item in items)
        {
            if (!UiDrawList.ReachOf(item).Overlaps(window))
            {
                continue;
            }
            if (item.Clip != clip)
            {
                clip = item.Clip;
                clipBox = clip is { } c ? PixelBox.Around(screenHeight - c.YMax, c.X, c.XMax, screenHeight - c.Y) : null;
            }
            UseScissor(clipBox);
            var tint = TintOf(item.Graphic, pressedFace);
            // Changing the shader or the blend sends the batch out, and the software renderer then waits for
            // it to be drawn before the next one can be written: runs of shapes share one shader, runs of
            // pictures with premultiplied colours one blend. The library's shader multiplies a shape's colour
            // by its white texture, which changes no bit, so only a large shape is worth a change of shader.
            // A shape has no picture to match, and its colour given premultiplied draws it the same in the
            // premultiplied blend, so it keeps the blend of the widget before it.
            UseFlatShading(item.Graphic is FlatImage { Sprite: null } && (flatShading || IsLarge(item.Box)));
            premultipliedBlend = IsPremultiplied(item.Graphic) ?? premultipliedBlend;
            Raylib.BeginBlendMode(premultipliedBlend ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
            switch (item.Graphic)
            {
                case FlatImage image:
                    DrawFlatImage(image, item.Box, tint, premultipliedBlend, clipBox);
                    break;
                case RawImage raw:
                    DrawRawImage(raw, item.Box, tint);
                    break;
                case Label label:
                    DrawLabel(label, item.Box);
                    break;
            }
        }
        UseFlatShading(false);
        Raylib.EndBlendMode();
        UseScissor(null);
        // Culling applies when the batch is drawn, so the batch goes out before culling comes back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The face of the button the pointer holds down, with the tint it is drawn in while held: only the widget the
    /// pointer holds can be pressed, so no walk over every button is needed.
    /// </summary>
    internal static (Graphic Face, Rgba Tint)? PressedFace(Engine engine) =>
        engine.Ui.Pressed is Button { IsPressed: true, IsDestroyed: false, Owner.ActiveInHierarchy: true, TargetGraphic: { } face } button
            ? (face, button.PressedTint)
            : null;

    /// <summary>The tint <paramref name="graphic"/> is drawn in: the pressed one on the held button's face, else none.</summary>
    internal static Rgba TintOf(Graphic graphic, (Graphic Face, Rgba Tint)? pressedFace) =>
        pressedFace is { } p && p.Face == graphic ? p.Tint : Rgba.White;

    private static bool IsLarge(UiBox box) => box.ScreenRect.Width * box.ScreenRect.Height >= LargeShapeArea;

    /// <summary>Whether the widget wants the premultiplied blend; null for a shape, which is drawn the same in either.</summary>
    private bool? IsPremultiplied(Graphic graphic) => graphic switch
    {
        FlatImage { Sprite: { } sprite } => TextureCache.IsPremultiplied(sprite.Texture),
        FlatImage => null,
        RawImage { Texture: { } source } => TextureCache.IsPremultiplied(source),
        Label label => fonts.Get(label.FontOrDefault).IsPremultiplied,
        _ => false,
    };

    private void UseFlatShading(bool flat)
    {
        if (flat == flatShading)
        {
            return;
        }
        flatShading = flat;
        if (flat)
        {
            Raylib.BeginShaderMode(flatShader);
        }
        else
        {
            Raylib.EndShaderMode();
        }
    }

    private static float CanvasToPixels(UiBox box) => MathF.Abs(box.Scale.Y);

    private Rectangle ToWindow(Rect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    /// <param name="premultiplied">Whether a shape is drawn in the premultiplied blend, and its colours given so.</param>
    /// <param name="clip">The scissor box of the masks above the widget, in window pixels.</param>
    private void DrawFlatImage(FlatImage image, UiBox box, Rgba tint, bool premultiplied, PixelBox? clip)
    {
        var rect = ToWindow(box.ScreenRect);
        var colour = Colours.ToColor(image.Colour.Tint(tint));
        if (image.Sprite is { } sprite)
        {
            DrawSprite(sprite, rect, image.PreserveAspect, colour, clip);
            return;
        }
        var border = MathF.Min(image.BorderWidth * CanvasToPixels(box), MathF.Min(rect.Width, rect.Height) / 2);
        var borderColour = Colours.ToColor(image.BorderColour.Tint(tint));
        if (premultiplied)
        {
            colour = Colours.Premultiply(colour);
            borderColour = Colours.Premultiply(borderColour);
        }
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                // An opaque fill hides what is under it whatever the blend, and unblended the software renderer
                // does not read the pixels back: the screens' backgrounds cover the whole window.
                if (colour.A == byte.MaxValue)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    Raylib.DrawRectangleRec(rect, colour);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Raylib.DrawRectangleRec(rect, colour);
                }
                if (border > 0)
                {
                    Raylib.DrawRectangleLinesEx(rect, border, borderColour);
                }
                break;
            case ImageShape.RoundedRectangle:
                var radius = image.CornerRadius * CanvasToPixels(box);
                shapes.RoundedRectangle(rect, radius, 0, colour, premultiplied);
                if (border > 0)
                {
                    shapes.RoundedRectangle(rect, radius, border, borderColour, premultiplied);
                }
                break;
            case ImageShape.Ellipse:
                var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
                var radii = new Vector2(rect.Width / 2, rect.Height / 2);
                shapes.Ellipse(centre, radii, 0, colour, premultiplied);
                if (border > 0)
                {
                    shapes.Ellipse(centre, radii, border, borderColour, premultiplied);
                }
                break;
        }
    }

    private void DrawSprite(Sprite sprite, Rectangle rect, bool preserveAspect, Color colour, PixelBox? clip)
    {
        var region = sprite.Region;
        if (region.Width <= 0 || region.Height <= 0)
        {
            return;
        }
        if (preserveAspect)
        {
            var fit = MathF.Min(rect.Width / region.Width, rect.Height / region.Height);
            var width = region.Width * fit;
            var height = region.Height * fit;
            rect = new Rectangle(rect.X + ((rect.Width - width) / 2), rect.Y + ((rect.Height - height) / 2), width, height);
        }
        var texture = textures.Get(sprite.Texture);
        if (sprite.Texture is EngineTexture2D picture && textures.BoundsOf(picture) is { } bounds && rect.Width * rect.Height >= LargeShapeArea)
        {
            var inside = ClearBorderCut(bounds, region, rect);
            if (inside.Area < CutWorthShare * rect.Width * rect.Height)
            {
                var cut = clip is { } c ? inside.Within(c) : inside;
                if (cut.IsEmpty)
                {
                    return;
                }
                UseScissor(cut);
            }
        }
        // The blend for the picture is set for the whole item.
        DrawQuad(texture, rect, region.X / texture.Width, region.Y / texture.Height, region.XMax / texture.Width, region.YMax / texture.Height, TextureCache.IsPremultiplied(sprite.Texture) ? Colours.Premultiply(colour) : colour);
    }

    /// <summary>
    /// The window pixels of a picture drawn over <paramref name="rect"/> that its texels outside
    /// <paramref name="bounds"/>, all clear, cannot reach: the picture's other pixels are drawn as they were, and
    /// those outside are left as the premultiplied blend leaves them under a clear sample. A sample reaches one
    /// texel of its level around it, and each level's texel spreads the texels it is made of by one more of its
    /// own; the levels used go one past the one the picture's minification names.
    /// </summary>
    private PixelBox ClearBorderCut(TexelBounds bounds, Rect region, Rectangle rect)
    {
        var texelsPerPixel = MathF.Max(region.Width / rect.Width, region.Height / rect.Height);
        var deepestLevel = Math.Clamp((int)MathF.Ceiling(MathF.Log2(MathF.Max(texelsPerPixel, 1))) + 1, 1, 16);
        var reach = 4 << deepestLevel;
        // Texel x runs with u from the region's left; texel rows with v up, from the region's bottom at the
        // rectangle's bottom edge.
        var pixelsPerTexelX = rect.Width / region.Width;
        var pixelsPerTexelY = rect.Height / region.Height;
        var left = rect.X + ((bounds.X0 - reach - region.X) * pixelsPerTexelX) + shake.X;
        var right = rect.X + ((bounds.X1 + reach - region.X) * pixelsPerTexelX) + shake.X;
        var top = rect.Y + ((region.YMax - (bounds.Y1 + reach)) * pixelsPerTexelY) + shake.Y;
        var bottom = rect.Y + ((region.YMax - (bounds.Y0 - reach)) * pixelsPerTexelY) + shake.Y;
        return PixelBox.Around(top - 1, left - 1, right + 1, bottom + 1);
    }

    /// <summary>Sets the scissor to <paramref name="box"/>, or none; a change sends the batch out.</summary>
    private void UseScissor(PixelBox? box)
    {
        if (box == scissor)
        {
            return;
        }
        if (box is { } b)
        {
            Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        }
        else
        {
            Raylib.EndScissorMode();
        }
        scissor = box;
    }

    private void DrawRawImage(RawImage image, UiBox box, Rgba tint)
    {
        if (image.Texture is not { } source)
        {
            return;
        }
        var uv = image.UvRect;
        var colour = Colours.ToColor(image.Colour.Tint(tint));
        DrawQuad(textures.Get(source), ToWindow(box.ScreenRect), uv.X, uv.Y, uv.XMax, uv.YMax, TextureCache.IsPremultiplied(source) ? Colours.Premultiply(colour) : colour);
    }

    /// <summary>A texture over a window rectangle; texture v runs up, from (u0, v0) at the lower left to (u1, v1) at the upper right.</summary>
    internal static void DrawTexture(GpuTexture texture, bool premultiplied, Rectangle rect, float u0, float v0, float u1, float v1, Color colour)
    {
        if (premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            colour = Colours.Premultiply(colour);
        }
        DrawQuad(texture, rect, u0, v0, u1, v1, colour);
        if (premultiplied)
        {
            Raylib.EndBlendMode();
        }
    }

    /// <summary>A texture over a window rectangle in the blend already set, the colour as the blend wants it.</summary>
    private static void DrawQuad(GpuTexture texture, Rectangle rect, float u0, float v0, float u1, float v1, Color colour)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(rect.X, rect.Y + rect.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y + rect.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Label label, UiBox box)
    {
        // A size of zero has no lines to lay out; it hides the text.
        if (label.DisplayedText.Length == 0 || !(label.FontSize > 0))
        {
            return;
        }
        var face = label.FontOrDefault;
        var atlas = fonts.Get(face);
        if (atlas.Font.Texture.Id == 0)
        {
            return;
        }
        var lines = label.Lines;
        var origins = label.LineOrigins(box.Size);
        var size = label.RenderedFontSize;
        var pixelSize = size * CanvasToPixels(box);
        var outline = label.OutlineWidth * CanvasToPixels(box);
        var colour = TintFor(atlas, label.Colour);
        var outlineColour = TintFor(atlas, label.OutlineColour);
        var highlightColour = TintFor(atlas, label.HighlightColour);
        var text = label.DisplayedText.AsSpan();

        // Every glyph of the label goes into one run of quads on the atlas, the colour set only where it changes.
        Rlgl.SetTexture(atlas.Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var current = default(Color?);
        for (var pass = outline > 0 ? 0 : 1; pass < 2; pass++)
        {
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                var pen = origins[l].X;
                var end = Math.Min(line.FirstCharIndex + line.Length, text.Length);
                for (var i = line.FirstCharIndex; i < end;)
                {
                    var index = i;
                    var codePoint = FontFace.ReadCodePoint(text, i, out var chars);
                    i += chars;
                    if (codePoint > ' ' && face.HasGlyph(codePoint))
                    {
                        // The line's top in window pixels, where the library places a glyph's ascender.
                        var topLeft = box.ToScreen(new Vector2(pen, origins[l].Y));
                        var at = new Vector2(topLeft.X, screenHeight - topLeft.Y);
                        if (pass == 0)
                        {
                            SetColour(ref current, outlineColour);
                            foreach (var direction in OutlineDirections)
                            {
                                atlas.AddGlyph(codePoint, at + (direction * outline), pixelSize);
                            }
                        }
                        else
                        {
                            SetColour(ref current, label.IsHighlighted(index) ? highlightColour : colour);
                            atlas.AddGlyph(codePoint, at, pixelSize);
                        }
                    }
                    pen += face.Advance(codePoint, size);
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color TintFor(FontAtlas atlas, Rgba colour) =>
        atlas.IsPremultiplied ? Colours.Premultiply(Colours.ToColor(colour)) : Colours.ToColor(colour);

    private static void SetColour(ref Color? current, Color colour)
    {
        if (current is { } c && c.R == colour.R && c.G == colour.G && c.B == colour.B && c.A == colour.A)
        {
            return;
        }
        current = colour;
        BatchVertices.Colour(colour);
    }
}
