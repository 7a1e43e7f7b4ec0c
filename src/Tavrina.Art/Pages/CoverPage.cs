/*
 * Composes the cover in layers, each covering part of the one before. Draw paints the paper
 * gradient, strews confetti over it, adds the frame through Borders.Band and the ribbon through
 * DrawTitle, and then opens a rounded window for Scene. Scene works in a box 1000 wide whose
 * height Draw works out from the window's proportions, so it places low things relative to that
 * height. The window's outline comes last, once the clip and scale are gone.
 */
using SkiaSharp;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Pages;

/// <summary>The story book's cover: the title on a ribbon above a picture of Tavrina holding Lulu in the meadow near her house.</summary>
internal static class CoverPage
{
    private const string Subtitle = "قصة مصورة";
    private const float BoxWidth = 1000;

    private static readonly SKRect Outer = new(8, 8, PagePicture.DesignWidth - 8, PagePicture.DesignHeight - 8);
    private static readonly SKRect Inner = new(32, 32, PagePicture.DesignWidth - 32, PagePicture.DesignHeight - 32);
    private static readonly SKRect Picture = new(44, 214, PagePicture.DesignWidth - 44, PagePicture.DesignHeight - 44);

    public static void Draw(SKCanvas canvas, StoryBook book)
    {
        // A constant seed, so the cover starts from the same one on every run.
        var random = new PageRandom(777);
        var pen = Pen.Colour(2.2f);
        using (var paper = new SKPaint())
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PagePicture.DesignHeight), new[] { Rgba.FromHex("#FFE8F3"), Rgba.FromHex("#EFE4FF") }.ToSk(), SKShaderTileMode.Clamp);
            paper.Shader = shader;
            canvas.DrawRect(new SKRect(0, 0, PagePicture.DesignWidth, PagePicture.DesignHeight), paper);
        }
        var confetti = pen.Scaled(0.4f);
        var kinds = new[] { Borders.Motif.Star, Borders.Motif.Heart, Borders.Motif.Flower, Borders.Motif.Dot, Borders.Motif.Sparkle, Borders.Motif.Spiral };
        // Scattered over the whole inner area before the frame, ribbon and picture, which then
        // hide the pieces that fall under them.
        Motifs.Scatter(random, Inner, 30, 0.35f, (x, y) =>
            Borders.Draw(canvas, confetti, random, random.Pick(kinds), x, y, random.Float(6, 13), random.Pick(Palette.Bright)));
        Borders.Band(canvas, pen, random.Fork(), Outer, Inner, 28, Palette.Grape, new[] { Palette.Sun, Palette.Pink, Rgba.White, Palette.Sky }, new[] { Borders.Motif.Star, Borders.Motif.Heart, Borders.Motif.Flower, Borders.Motif.Sparkle, Borders.Motif.Dot });

        DrawTitle(canvas, pen, random.Fork(), book.Title);

        using var window = Shapes.RoundRect(Picture.Left, Picture.Top, Picture.Right, Picture.Bottom, 40);
        canvas.Save();
        canvas.ClipPath(window, SKClipOperation.Intersect, true);
        canvas.Translate(Picture.Left, Picture.Top);
        canvas.Scale(Picture.Width / BoxWidth);
        // The height is the window's own, in box units. On a page of 595 by 842 the window is 507
        // by 584, which gives about 1152, and one scale fits both directions.
        Scene(canvas, Pen.Colour(5), random.Fork(), Picture.Height * BoxWidth / Picture.Width);
        canvas.Restore();
        pen.Scaled(1.6f).Outline(canvas, window);
    }

    private static void DrawTitle(SKCanvas canvas, Pen pen, PageRandom random, string title)
    {
        var ribbon = new SKRect(52, 44, PagePicture.DesignWidth - 52, 150);
        // The tails come first so that the band covers their inner 30 points. Multiplying by side
        // mirrors one outline: each tail sticks out 14 past the ribbon's end, with a notch cut
        // back towards it.
        foreach (var side in new[] { -1, 1 })
        {
            var edge = side < 0 ? ribbon.Left : ribbon.Right;
            using var tail = Shapes.Polygon(
                new SKPoint(edge - (side * 30), ribbon.Top + 24), new SKPoint(edge + (side * 14), ribbon.Top + 24),
                new SKPoint(edge - (side * 2), ribbon.MidY + 12), new SKPoint(edge + (side * 14), ribbon.Bottom + 16),
                new SKPoint(edge - (side * 30), ribbon.Bottom + 16));
            pen.Scaled(1.2f).Body(canvas, tail, Palette.Magenta.Lighten(-0.2f));
        }
        using var band = new SKPathBuilder();
        band.MoveTo(ribbon.Left, ribbon.Top + 10);
        // The control point lifts the middle of the top edge by 11, half of its own 22. The lower
        // edge is lifted equally, so the ribbon arches but stays 90 high along its length.
        band.QuadTo(ribbon.MidX, ribbon.Top - 12, ribbon.Right, ribbon.Top + 10);
        band.LineTo(ribbon.Right, ribbon.Bottom - 6);
        band.QuadTo(ribbon.MidX, ribbon.Bottom - 28, ribbon.Left, ribbon.Bottom - 6);
        band.Close();
        using var bandPath = band.Detach();
        using var shade = SKShader.CreateLinearGradient(new SKPoint(0, ribbon.Top), new SKPoint(0, ribbon.Bottom), new[] { Palette.Pink, Palette.Magenta }.ToSk(), SKShaderTileMode.Clamp);
        pen.Scaled(1.3f).Body(canvas, bandPath, Palette.Pink, shade);

        var size = 44f;
        using var font = PageText.Font(size);
        // Shrinks a point at a time until 25 is free on each side or the size reaches 24, where it
        // stops even if the title is still too wide.
        while (PageText.Width(title, font) > ribbon.Width - 50 && size > 24)
        {
            size -= 1;
            font.Size = size;
        }
        // The baseline lies below the ribbon's middle by a share of the final size, so a shrunken
        // title stays centred: about 12 down at size 44 and 7 at size 24.
        using var text = PageText.Centred(title, font, ribbon.MidX, ribbon.MidY + (size * 0.28f));
        PageText.FillWithHalo(canvas, text, Rgba.White, Palette.Ink, 6);

        using var subtitleFont = PageText.Font(24);
        using var subtitle = PageText.Centred(Subtitle, subtitleFont, ribbon.MidX, 194);
        PageText.FillWithHalo(canvas, subtitle, Palette.Grape.Lighten(-0.3f), Rgba.White, 6);
        var half = PageText.Width(Subtitle, subtitleFont) / 2;
        foreach (var side in new[] { -1, 1 })
        {
            // At 26 and 60 from the subtitle's end, the star (24 across) and the heart (20 across)
            // leave a gap of 12 between them.
            Motifs.Star(canvas, pen.Scaled(0.6f), random, ribbon.MidX + (side * (half + 26)), 186, 24, Palette.Sun);
            Motifs.Heart(canvas, pen.Scaled(0.6f), random, ribbon.MidX + (side * (half + 60)), 188, 20, Palette.Pink);
        }
    }

    /// <summary>
    /// Paints from the sky forwards, so a thing's place in the list is its depth. The height is the
    /// box's lower edge, and the figure and front flowers are measured from it.
    /// </summary>
    private static void Scene(SKCanvas c, Pen pen, PageRandom r, float height)
    {
        var box = new SKRect(0, 0, BoxWidth, height);
        Places.Sky(c, pen, box, Rgba.FromHex("#7FD0FF"), Rgba.FromHex("#FFF1D6"));
        Motifs.Sun(c, pen, r, 150, 150, 80, face: true);
        Places.Rainbow(c, pen, 640, 640, 360, 24);
        Motifs.Cloud(c, pen, r, 700, 110, 240, 95, Rgba.White);
        Motifs.Cloud(c, pen, r, 420, 220, 160, 66, Rgba.White);
        Motifs.Bird(c, pen, r, 330, 120, 44);
        Motifs.Bird(c, pen, r, 390, 90, 34);
        using var far = Places.Hill(r, -20, 1020, 560, height, 35, 4);
        Places.FillHill(c, pen, far, Palette.Leaf.Lighten(0.35f), Palette.Leaf);
        // These two clouds follow the far hill because they hide the rainbow's feet, which come
        // down near x = 280 and x = 1000 (640 minus and plus 360).
        Motifs.Cloud(c, pen, r, 300, 560, 200, 80, Rgba.White);
        Motifs.Cloud(c, pen, r, 980, 560, 200, 80, Rgba.White);
        Places.Tree(c, pen, r, 90, 650, 280, Palette.Grass, Palette.Red);
        Places.TavrinaHouse(c, pen, r, 800, 700, 300, night: false);
        // Drawn after the tree and house so that it covers their bases, and carried 20 past the
        // box so that its lower edge is clipped away.
        using var ground = Places.Hill(r, -20, 1020, 700, height + 20, 14, 3);
        Places.FillHill(c, pen, ground, Palette.Leaf.Lighten(0.15f), Palette.Grass);
        // Things grow as they come nearer: 40 at y = 730, and about 93 at the bottom when the
        // height is 1152.
        Motifs.Scatter(r, new SKRect(0, 730, 1000, height), 58, 0.2f, (x, y) =>
            Motifs.GroundThing(c, pen, r, x, y, 40 + ((y - 730) / 8), Palette.Bright));
        Creatures.BigButterfly(c, pen, r, 820, 250, 170, Palette.Sky, Palette.Lilac, Palette.Pink, smiling: true);
        Motifs.Butterfly(c, pen, r, 610, 430, 70, Palette.Sun, Palette.Red);
        // The callback draws the cat with the canvas and pen that the figure hands over, so -1,
        // -25 and 28 are in the figure's own units, not the scene's.
        TavrinaFigure.Draw(c, pen, r, 430, height - 40, 700, TavrinaPose.Hugging, Palette.Pink,
            (canvas, local) => Creatures.Cat(canvas, local, r.Fork(), -1, -25, 28, Palette.Kitten, Creatures.Mood.Happy, bell: true));
        // Gives five to seven flowers in front of everything else. Their stems start 5 below the
        // box, so the clip hides the cut ends.
        for (var x = r.Float(-10, 40); x < 1010; x += r.Float(150, 240))
        {
            Motifs.StemFlower(c, pen, r, x, height + 5, r.Float(120, 180), r.Pick(Palette.Bright), Motifs.AnyFlower(r));
        }
    }
}
