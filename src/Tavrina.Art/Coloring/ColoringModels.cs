using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.Art.Coloring;

/// <summary>
/// The four colouring models that stand on the printed colouring pages: each page's subject cut out along its
/// printed outline and stood up over its drawing, every point of it textured with the page point it was cut
/// from, so the colouring shader can dress it in the colours the child puts on the paper. Positions are in the
/// page target's frame: metres from the page centre, x right, y towards the top edge, +z into the paper.
/// </summary>
public static class ColoringModels
{
    public const int PageCount = 4;

    // Slabs a few millimetres thick read as solid cut-outs, yet stay close to their printed outline.
    private const float Thickness = 0.003f;
    private const float WingDegrees = 35;
    private const float ButterflyHover = 0.02f;
    private const float FishHover = 0.015f;
    private const float LeanDegrees = 10;

    // Traced at two pixels a point (about 0.18 mm) and kept within 0.4 point of the traced edge, which keeps
    // every model well under four thousand triangles.
    private const float MaskPixelsPerPoint = 2;
    private const float OutlineTolerance = 0.4f;

    private static readonly Lazy<Mesh>[] Meshes = Enumerable.Range(1, PageCount).Select(page => new Lazy<Mesh>(() => MakeMesh(page))).ToArray();

    /// <summary>The content name of page <paramref name="page"/>'s model: "PageColoring_01" to "PageColoring_04".</summary>
    public static string ContentName(int page)
    {
        CheckPage(page);
        return "PageColoring_" + page.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Page <paramref name="page"/>'s model, made once and shared by every caller.</summary>
    public static Mesh Mesh(int page)
    {
        CheckPage(page);
        return Meshes[page - 1].Value;
    }

    private static void CheckPage(int page)
    {
        if (page is < 1 or > PageCount)
        {
            throw new ArgumentOutOfRangeException(nameof(page), page, $"There are colouring pages 1 to {PageCount}.");
        }
    }

    private static Mesh MakeMesh(int page)
    {
        var traced = Silhouette.Outline(ColoringSubjects.Picture, MaskPixelsPerPoint, OutlineTolerance, canvas => ColoringSubjects.Draw(canvas, page));
        var outline = traced.Select(p => PageSheet.FromDesign(p.X, p.Y)).ToArray();
        var slabs = new SlabBuilder();
        float hover;
        if (page == 1)
        {
            // The butterfly opens its wings into a V about its body and hovers over its drawing.
            var body = PageSheet.FromDesign(ColoringSubjects.ButterflyBodyX, 0).X;
            var (left, right) = PolygonCut.AtVerticalLine(outline, body);
            slabs.Add(left, SlabPlacement.Hinged(body, -1, WingDegrees), Thickness);
            slabs.Add(right, SlabPlacement.Hinged(body, 1, WingDegrees), Thickness);
            hover = ButterflyHover;
        }
        else
        {
            // The house, the fish and the kitten stand up like pop-up cards on the bottom of their drawings.
            var bottom = outline.Min(p => p.Y);
            slabs.Add(outline, SlabPlacement.Standing(bottom, LeanDegrees), Thickness);
            hover = page == 3 ? FishHover : 0;
        }
        return slabs.ToMesh(ContentName(page), hover);
    }
}
