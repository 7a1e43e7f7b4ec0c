using System.Numerics;

namespace Tavrina.Art.Coloring;

/// <summary>
/// Where a flat piece cut from the sheet stands in the page's frame (x right, y towards the top edge, +z into
/// the paper): the sheet point <see cref="Pivot"/> goes to <see cref="At"/>, and the sheet's own across and
/// up directions become <see cref="Across"/> and <see cref="Up"/>, so the piece keeps its printed size.
/// </summary>
internal readonly record struct SlabPlacement(Vector2 Pivot, Vector3 At, Vector3 Across, Vector3 Up)
{
    /// <summary>The way the printed side of the piece faces; on the paper that is up out of the page, −z.</summary>
    public Vector3 Front => -Vector3.Cross(Across, Up);

    /// <summary>
    /// Half of a piece hinged along the vertical line at <paramref name="axisX"/>, its far edge raised by
    /// <paramref name="degrees"/> up out of the page; <paramref name="side"/> −1 for the half left of the line, 1 for the right.
    /// </summary>
    public static SlabPlacement Hinged(float axisX, int side, float degrees)
    {
        var angle = degrees * MathF.PI / 180;
        return new SlabPlacement(new Vector2(axisX, 0), new Vector3(axisX, 0, 0), new Vector3(MathF.Cos(angle), 0, -side * MathF.Sin(angle)), Vector3.UnitY);
    }

    /// <summary>
    /// A piece stood up like a pop-up card on the horizontal line at <paramref name="baseY"/>, its top leaning
    /// back towards the page's top edge by <paramref name="leanDegrees"/> from upright.
    /// </summary>
    public static SlabPlacement Standing(float baseY, float leanDegrees)
    {
        var lean = leanDegrees * MathF.PI / 180;
        return new SlabPlacement(new Vector2(0, baseY), new Vector3(0, baseY, 0), Vector3.UnitX, new Vector3(0, MathF.Sin(lean), -MathF.Cos(lean)));
    }

    public Vector3 Place(Vector2 onSheet) => At + ((onSheet.X - Pivot.X) * Across) + ((onSheet.Y - Pivot.Y) * Up);

    /// <summary>A direction drawn on the sheet, as it points once the piece is placed.</summary>
    public Vector3 Turn(Vector2 direction) => (direction.X * Across) + (direction.Y * Up);
}
