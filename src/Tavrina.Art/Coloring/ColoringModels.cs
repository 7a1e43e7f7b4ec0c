using System.Collections.Concurrent;
using Tavrina.Art.Book;
using Tavrina.Platform;

namespace Tavrina.Art.Coloring;

/// <summary>
/// The colouring models that stand on the printed colouring pages: each page's subject cut out along its
/// printed outline and stood up over its drawing, every point of it textured with the page point it was cut
/// from, so the colouring shader can dress it in the colours the child puts on the paper. Positions are in the
/// page target's frame: metres from the page centre, x right, y towards the top edge, +z into the paper.
/// </summary>
public static class ColoringModels
{
    // Slabs a few millimetres thick read as solid cut-outs, yet stay close to their printed outline.
    private const float Thickness = 0.003f;
    private const float WingDegrees = 35;
    private const float LeanDegrees = 10;

    // Traced at two pixels a point (about 0.18 mm) and kept within 0.4 point of the traced edge, which keeps
    // every model well under four thousand triangles.
    private const float MaskPixelsPerPoint = 2;
    private const float OutlineTolerance = 0.4f;

    private static readonly ConcurrentDictionary<int, Lazy<Mesh>> Meshes = new();

    /// <summary>Colouring page <paramref name="page"/>'s model, made once and shared by every caller.</summary>
    public static Mesh Mesh(int page)
    {
        var row = PrintedBook.Coloring(page);
        return Meshes.GetOrAdd(row.Number, _ => new Lazy<Mesh>(() => MakeMesh(row))).Value;
    }

    private static Mesh MakeMesh(BookPage page)
    {
        var art = page.ColoringArt;
        var traced = Silhouette.Outline(ColoringSubjects.Picture, MaskPixelsPerPoint, OutlineTolerance, canvas => ColoringSubjects.Draw(canvas, art));
        var outline = traced.Select(p => PageSheet.FromDesign(p.X, p.Y)).ToArray();
        var slabs = new SlabBuilder();
        if (art.ModelStand == ColoringPageArt.Stand.OpenWings)
        {
            var body = PageSheet.FromDesign(ColoringSubjects.ButterflyBodyX, 0).X;
            var (left, right) = PolygonCut.AtVerticalLine(outline, body);
            slabs.Add(left, SlabPlacement.Hinged(body, -1, WingDegrees), Thickness);
            slabs.Add(right, SlabPlacement.Hinged(body, 1, WingDegrees), Thickness);
        }
        else
        {
            var bottom = outline.Min(p => p.Y);
            slabs.Add(outline, SlabPlacement.Standing(bottom, LeanDegrees), Thickness);
        }
        return slabs.ToMesh(page.ContentName, art.Hover);
    }
}
