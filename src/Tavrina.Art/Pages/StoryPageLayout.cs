/*
 * Paints a whole story page from back to front: paper, border band, scene, window outline, text
 * panel, lines and number badge. Draw runs these steps in that order, and later ones cover earlier
 * ones. Its random source is seeded from the page number, and the steps receive forks of it.
 * FitLines picks the font size and line breaks that DrawLines then paints, while WindowPath and
 * PanelPath turn the style's shape choices into outlines that Draw owns and disposes. The
 * positions are fixed rectangles in the design units of PagePicture.
 */
using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>
/// Puts a story page together on the A4 sheet: the frame, the picture in its window (scenes are drawn in a
/// 1000 by 1000 box), the text panel with the page's Arabic lines right-aligned, and the page number.
/// </summary>
internal static class StoryPageLayout
{
    public const float SceneSize = 1000;

    private const float LargestText = 30;
    private const float UnwrappedText = 22;
    private const float SmallestText = 18;
    private const float TextPadding = 22;

    /// <summary>
    /// The rectangles depend on each other: the border band fills the 22 units between Outer and
    /// Inner, Window and Panel start 12 units inside Inner, and a gap of 15 separates the picture
    /// from the text. Moving one means checking its neighbours.
    /// </summary>
    public static readonly SKRect Outer = new(8, 8, PagePicture.DesignWidth - 8, PagePicture.DesignHeight - 8);
    public static readonly SKRect Inner = new(30, 30, PagePicture.DesignWidth - 30, PagePicture.DesignHeight - 30);
    public static readonly SKRect Window = new(42, 42, PagePicture.DesignWidth - 42, 553);
    public static readonly SKRect Panel = new(42, 568, PagePicture.DesignWidth - 42, 796);

    public static void Draw(SKCanvas canvas, StoryBookPage page, StoryPageStyle style, Action<SKCanvas, Pen, PageRandom> scene)
    {
        // The seed depends on the page number alone: page 1 gives 8919 and page 2 gives 16838.
        var random = new PageRandom(1000 + (page.Number * 7919));
        var pen = Pen.Colour(2.2f);

        DrawPaper(canvas, pen, random.Fork(), style);
        Borders.Band(canvas, pen, random.Fork(), Outer, Inner, 26, style.Frame, style.FrameMotifColours, style.FrameMotifs);

        using var window = WindowPath(random.Fork(), style.Window, Window);
        canvas.Save();
        // The clip is set before the translate and scale because the window outline is in page
        // coordinates.
        canvas.ClipPath(window, SKClipOperation.Intersect, true);
        canvas.Translate(Window.Left, Window.Top);
        // Width and height are scaled separately, so the scene's 1000 by 1000 box fills the window
        // exactly even when the window is not square. Vertically the factor is 0.511.
        canvas.Scale(Window.Width / SceneSize, Window.Height / SceneSize);
        scene(canvas, Pen.Colour(5), random.Fork());
        // This drops both the clip and the scene's scale. The outline below needs that, since it
        // is in page coordinates and half of its stroke lies outside the window.
        canvas.Restore();
        pen.Scaled(1.6f).Outline(canvas, window);

        using var panel = PanelPath(random.Fork(), style.PanelEdge, Panel);
        using var panelShade = SKShader.CreateLinearGradient(new SKPoint(Panel.Left, Panel.Top), new SKPoint(Panel.Right, Panel.Bottom), new[] { style.Panel, style.Panel.Lighten(-0.05f) }.ToSk(), SKShaderTileMode.Clamp);
        pen.Scaled(1.2f).Body(canvas, panel, style.Panel, panelShade);
        // The badge is painted last, over the text panel, but its centre is needed now so that
        // DrawLines can keep doodles away from it.
        var badge = BadgeCentre(style.Number);
        DrawLines(canvas, pen, random.Fork(), page.Lines, style, badge);
        DrawBadge(canvas, pen, random.Fork(), badge, page.Number, style.Badge);
    }

    /// <summary>The Arabic lines laid out in the panel: logical lines, wrapped if needed, and the font size that fits them.</summary>
    public static (IReadOnlyList<string> Lines, float Size) FitLines(IReadOnlyList<string> lines, SKRect panel)
    {
        var width = panel.Width - (2 * TextPadding);
        var height = panel.Height - (2 * TextPadding);

        // A slightly smaller size reads better than a last word left alone on a line of its own.
        for (var size = LargestText; size >= UnwrappedText; size -= 1)
        {
            using var font = PageText.Font(size);
            // The first pass keeps the given lines unbroken and tries 30 down to 22. Panel leaves
            // 184 units of height after padding: four lines need 194.4 at size 30 and 187.9 at 29,
            // but 181.4 at 28, so 28 is chosen if every line is also narrow enough.
            if (lines.Count * LineHeight(size) <= height && lines.All(l => PageText.Width(l, font) <= width))
            {
                return (lines, size);
            }
        }
        // The second pass allows wrapping and has no end condition of its own. It stops at size 18
        // whether or not the text fits, so a very long page can come back taller than the panel.
        for (var size = UnwrappedText; ; size -= 1)
        {
            using var font = PageText.Font(size);
            // Wrapping is redone from the given lines at each size, because a smaller font gets
            // more words on a line.
            var wrapped = lines.SelectMany(line => PageText.Wrap(line, font, width)).ToList();
            var fits = wrapped.Count * LineHeight(size) <= height && wrapped.All(l => PageText.Width(l, font) <= width);
            if (fits || size <= SmallestText)
            {
                return (wrapped, size);
            }
        }
    }

    private static float LineHeight(float size) => size * 1.62f;

    private static void DrawPaper(SKCanvas canvas, Pen pen, PageRandom random, StoryPageStyle style)
    {
        using (var paper = new SKPaint { Color = style.Paper.ToSk() })
        {
            canvas.DrawRect(new SKRect(0, 0, PagePicture.DesignWidth, PagePicture.DesignHeight), paper);
        }
        var dots = pen.Scaled(0.4f);
        // The callback shares its random source with Scatter, so adding or reordering draws in it
        // can change the rest of the pattern.
        Motifs.Scatter(random, new SKRect(0, 0, PagePicture.DesignWidth, PagePicture.DesignHeight), 26, 0.3f, (x, y) =>
            Borders.Draw(canvas, dots, random, random.Pick(style.FrameMotifs), x, y, random.Float(4, 9), style.Frame.Lighten(random.Float(0.2f, 0.6f))));
    }

    private static void DrawLines(SKCanvas canvas, Pen pen, PageRandom random, IReadOnlyList<string> lines, StoryPageStyle style, SKPoint badge)
    {
        var (wrapped, size) = FitLines(lines, Panel);
        using var font = PageText.Font(size);
        var lineHeight = LineHeight(size);
        var right = Panel.Right - TextPadding;
        // Centres the block of lines in the panel. Three lines at size 30 take 145.8 of the 228
        // units, so they start 41.1 below the panel's top. A block that is too tall spills equally
        // above and below.
        var top = Panel.Top + ((Panel.Height - (wrapped.Count * lineHeight)) / 2);
        var doodles = pen.Scaled(0.45f);
        var kinds = new[] { Borders.Motif.Star, Borders.Motif.Heart, Borders.Motif.Flower, Borders.Motif.Leaf, Borders.Motif.Dot, Borders.Motif.Sparkle, Borders.Motif.Spiral, Borders.Motif.Diamond };
        for (var i = 0; i < wrapped.Count; i++)
        {
            // The baseline lies 1.08 font sizes below the top of the line's slot, which leaves
            // 0.54 of a size beneath it, as the slot is 1.62 sizes high.
            var baseline = top + (i * lineHeight) + (size * 1.08f);
            using var text = PageText.RightAligned(wrapped[i], font, right, baseline);
            PageText.Fill(canvas, text, style.TextColour);

            // Short lines leave room on the left: small doodles there give the camera detail to hold on to.
            var freeRight = right - PageText.Width(wrapped[i], font) - 22;
            // Doodles run from the left padding until 22 units before the text begins. When the
            // line fills the width the body never runs.
            for (var x = Panel.Left + TextPadding + random.Float(0, 14); x < freeRight; x += random.Float(26, 48))
            {
                // Heights vary from the baseline up to 0.7 of the font size above it, which keeps
                // the doodles level with the letters.
                var y = baseline - (size * 0.35f) + random.Float(-size * 0.35f, size * 0.35f);
                // The badge reaches at most about 27 units from its centre, so 40 leaves space
                // around it. Skipping still moves x on through the loop's step.
                if (SKPoint.Distance(new SKPoint(x, y), badge) < 40)
                {
                    continue;
                }
                Borders.Draw(canvas, doodles, random, random.Pick(kinds), x, y, random.Float(9, 17), random.Pick(style.FrameMotifColours.Concat(new[] { style.Frame, style.Badge }).ToList()));
            }
        }
    }

    /// <summary>
    /// The centre lies 4 units below the panel's bottom edge, so the badge straddles that edge.
    /// </summary>
    private static SKPoint BadgeCentre(StoryPageStyle.NumberPlace place) => place switch
    {
        StoryPageStyle.NumberPlace.Left => new SKPoint(Panel.Left + 40, Panel.Bottom + 4),
        StoryPageStyle.NumberPlace.Right => new SKPoint(Panel.Right - 40, Panel.Bottom + 4),
        _ => new SKPoint(Panel.MidX, Panel.Bottom + 4),
    };

    private static void DrawBadge(SKCanvas canvas, Pen pen, PageRandom random, SKPoint centre, int number, Rgba colour)
    {
        // The shape cycles with the page number: page 3 gets a star, page 4 a circle and page 5 a
        // blob. Only the chosen arm runs, so the random draws differ between them.
        using var badge = (number % 3) switch
        {
            0 => Shapes.Star(centre.X, centre.Y, 27, 21, random.Int(9, 13), random.Float(0, 20)),
            1 => Shapes.Circle(centre.X, centre.Y, 22),
            _ => Shapes.Blob(random, centre.X, centre.Y, 24, 22, 8, 0.08f),
        };
        pen.Scaled(1.2f).Body(canvas, badge, colour);
        // At 16.5 the ring stays inside all three shapes; the star's notches, for instance, come
        // in to 21.
        using var ring = Shapes.Circle(centre.X, centre.Y, 16.5f);
        pen.Line(canvas, ring, colour.Lighten(0.45f), 1.6f);
        using var font = PageText.Font(number < 10 ? 22 : 18);
        using var digits = PageText.Centred(number.ToString(System.Globalization.CultureInfo.InvariantCulture), font, centre.X, centre.Y + 8);
        PageText.Fill(canvas, digits, Rgba.White);
    }

    /// <summary>
    /// The caller owns the returned path. Only the scalloped and wavy shapes use the random source.
    /// </summary>
    private static SKPath WindowPath(PageRandom random, StoryPageStyle.WindowShape shape, SKRect r)
    {
        switch (shape)
        {
            case StoryPageStyle.WindowShape.Arch:
                {
                    using var path = new SKPathBuilder();
                    path.MoveTo(r.Left, r.Top + 150);
                    // The control points lie 20 above the rectangle, but the curve itself peaks
                    // 22.5 below its top edge, so the arch stays inside r.
                    path.CubicTo(r.Left, r.Top - 20, r.Right, r.Top - 20, r.Right, r.Top + 150);
                    path.LineTo(r.Right, r.Bottom - 24);
                    path.QuadTo(r.Right, r.Bottom, r.Right - 24, r.Bottom);
                    path.LineTo(r.Left + 24, r.Bottom);
                    path.QuadTo(r.Left, r.Bottom, r.Left, r.Bottom - 24);
                    path.Close();
                    return path.Detach();
                }
            case StoryPageStyle.WindowShape.Scalloped:
                return Scalloped(random, r, 10, 16, 20);
            case StoryPageStyle.WindowShape.Wavy:
                return Wavy(random, r, 6, true);
            case StoryPageStyle.WindowShape.CutCorners:
                {
                    var c = 44f;
                    return Shapes.Polygon(
                        new SKPoint(r.Left + c, r.Top), new SKPoint(r.Right - c, r.Top), new SKPoint(r.Right, r.Top + c),
                        new SKPoint(r.Right, r.Bottom - c), new SKPoint(r.Right - c, r.Bottom), new SKPoint(r.Left + c, r.Bottom),
                        new SKPoint(r.Left, r.Bottom - c), new SKPoint(r.Left, r.Top + c));
                }
            case StoryPageStyle.WindowShape.Ticket:
                {
                    // There is no using here because this path is replaced after each cut and the
                    // last one is returned.
                    var path = Shapes.RoundRect(r.Left, r.Top, r.Right, r.Bottom, 8);
                    foreach (var corner in new[] { new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), new SKPoint(r.Right, r.Bottom), new SKPoint(r.Left, r.Bottom) })
                    {
                        using var bite = Shapes.Circle(corner.X, corner.Y, 34);
                        // The circles are centred on the corners, so each cut removes a quarter
                        // circle of radius 34. If Op fails and gives null, the copy carries on
                        // with that corner uncut.
                        var cut = path.Op(bite, SKPathOp.Difference) ?? new SKPath(path);
                        path.Dispose();
                        path = cut;
                    }
                    return path;
                }
            default:
                return Shapes.RoundRect(r.Left, r.Top, r.Right, r.Bottom, 38);
        }
    }

    /// <summary>
    /// The wavy panel keeps its left and right edges straight. The scroll is a sheet set in by 14
    /// on both sides with a roll 40 wide over each end; the rolls' radius of 20 is half that width,
    /// which rounds their ends fully. Union merges the three and disposes them.
    /// </summary>
    private static SKPath PanelPath(PageRandom random, StoryPageStyle.PanelShape shape, SKRect r) => shape switch
    {
        StoryPageStyle.PanelShape.Wavy => Wavy(random, r, 5, false),
        StoryPageStyle.PanelShape.Scroll => Shapes.Union(
            Shapes.RoundRect(r.Left + 14, r.Top, r.Right - 14, r.Bottom, 14),
            Shapes.RoundRect(r.Left, r.Top + 10, r.Left + 40, r.Bottom - 10, 20),
            Shapes.RoundRect(r.Right - 40, r.Top + 10, r.Right, r.Bottom - 10, 20)),
        StoryPageStyle.PanelShape.Scalloped => Scalloped(random, r, 7, 11, 28),
        _ => Shapes.RoundRect(r.Left, r.Top, r.Right, r.Bottom, 30),
    };

    /// <summary>A rounded rectangle with bumps of uneven size along its edges.</summary>
    private static SKPath Scalloped(PageRandom random, SKRect r, float minBump, float maxBump, float corner)
    {
        var parts = new List<SKPath> { Shapes.RoundRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 6, corner) };
        void Edge(SKPoint from, SKPoint to)
        {
            var length = SKPoint.Distance(from, to);
            // Bumps start 10 to 20 units along the edge and stop 10 short of its end. For the
            // window the steps are 16 to 30.4 units, so two small bumps can stand apart with the
            // straight edge showing between them.
            for (var s = random.Float(10, 20); s < length - 10; s += random.Float(minBump * 1.6f, maxBump * 1.9f))
            {
                var t = s / length;
                parts.Add(Shapes.Circle(from.X + ((to.X - from.X) * t), from.Y + ((to.Y - from.Y) * t), random.Float(minBump, maxBump)));
            }
        }
        // Bump centres lie 8 inside r, so bumps larger than that reach beyond it: by 2 to 8 units
        // for the window's radii of 10 to 16.
        var inset = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8);
        Edge(new SKPoint(inset.Left + corner, inset.Top), new SKPoint(inset.Right - corner, inset.Top));
        Edge(new SKPoint(inset.Right, inset.Top + corner), new SKPoint(inset.Right, inset.Bottom - corner));
        Edge(new SKPoint(inset.Right - corner, inset.Bottom), new SKPoint(inset.Left + corner, inset.Bottom));
        Edge(new SKPoint(inset.Left, inset.Bottom - corner), new SKPoint(inset.Left, inset.Top + corner));
        return Shapes.Union(parts.ToArray());
    }

    /// <summary>A rectangle whose edges wave gently, each edge with its own rhythm.</summary>
    private static SKPath Wavy(PageRandom random, SKRect r, float amplitude, bool allEdges)
    {
        var points = new List<SKPoint>();
        void Edge(SKPoint from, SKPoint to, SKPoint outward, bool wave)
        {
            // Both values are drawn even for a straight edge, so allEdges does not change the
            // rhythm the other edges get.
            var waves = random.Float(4, 7);
            var phase = random.Float(0, MathF.PI * 2);
            const int Steps = 60;
            // The end point is left out because the next edge begins with it, which avoids doubled
            // corners.
            for (var i = 0; i < Steps; i++)
            {
                var t = i / (float)Steps;
                // The last factor is 0 at the start of the edge and 1 in its middle. It flattens
                // the wave towards the corners, so neighbouring edges meet there whatever their
                // phases.
                var a = wave ? MathF.Sin((t * waves * MathF.PI * 2) + phase) * amplitude * MathF.Sin(t * MathF.PI) : 0;
                points.Add(new SKPoint(from.X + ((to.X - from.X) * t) + (outward.X * a), from.Y + ((to.Y - from.Y) * t) + (outward.Y * a)));
            }
        }
        // Insetting by the amplitude keeps the highest crests within r.
        var inset = new SKRect(r.Left + amplitude, r.Top + amplitude, r.Right - amplitude, r.Bottom - amplitude);
        // The edges must follow one another round the rectangle, each starting where the last one
        // ended, because Polygon joins the points in list order. The third argument points out of
        // the rectangle.
        Edge(new SKPoint(inset.Left, inset.Top), new SKPoint(inset.Right, inset.Top), new SKPoint(0, -1), true);
        Edge(new SKPoint(inset.Right, inset.Top), new SKPoint(inset.Right, inset.Bottom), new SKPoint(1, 0), allEdges);
        Edge(new SKPoint(inset.Right, inset.Bottom), new SKPoint(inset.Left, inset.Bottom), new SKPoint(0, 1), true);
        Edge(new SKPoint(inset.Left, inset.Bottom), new SKPoint(inset.Left, inset.Top), new SKPoint(-1, 0), allEdges);
        return Shapes.Polygon(points.ToArray());
    }
}
