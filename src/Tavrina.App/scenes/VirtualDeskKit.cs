using System.Globalization;
using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The virtual camera's controls over a camera scene, shown while the camera is the virtual one: its
/// notice, big arrows to the next page (on the left, as the book reads from right to left) and the
/// previous one, a button back to the scene's first page, and in the colouring scene the crayon box.
/// </summary>
public static class VirtualDeskKit
{
    private const string MoveHowTo = "حرّكها بالزر الأيمن للفأرة، والأسهم تقلّب الصفحات";
    private const string ColourHowTo = "حرّكها بالزر الأيمن للفأرة، ولوّن بالزر الأيسر";

    /// <param name="pageCount">How many desk pages from the control's first are the scene's own.</param>
    /// <param name="crayons">Whether the left button colours the pages, with the crayon box to choose how.</param>
    public static void Build(SceneObject canvas, VirtualCameraControl control, Rgba colour, int pageCount, bool crayons)
    {
        control.pageCount = pageCount;
        control.paints = crayons;
        var root = UiKit.Node(canvas, "VirtualDesk");
        var layout = root.AddComponent<VirtualDeskLayout>();
        layout.control = control;
        layout.lowerRightTaken = crayons;
        layout.notice = ArKit.VirtualCameraNotice(canvas, colour, crayons ? ColourHowTo : MoveHowTo);
        layout.hint = canvas.Find("HintArea");
        layout.next = UiKit.IconButton(root, "NextPage", Icons.ArrowLeft, Palette.Coral, control, nameof(VirtualCameraControl.NextPage), _ => { }).Owner;
        layout.prev = UiKit.IconButton(root, "PreviousPage", Icons.ArrowRight, Palette.Sea, control, nameof(VirtualCameraControl.PreviousPage), _ => { }).Owner;
        layout.start = UiKit.IconButton(root, "StartOver", DeskIcons.StartOver, Palette.Orange, control, nameof(VirtualCameraControl.StartOver), _ => { }).Owner;
        if (crayons)
        {
            CrayonTray(root, layout, control, colour);
        }
        // Shown by the layout once the camera turns out to be the virtual one.
        foreach (var part in new[] { layout.next, layout.prev, layout.start, layout.tray })
        {
            part?.SetActive(false);
        }
    }

    /// <summary>The crayons, the thin and the fat brush, the eraser and the clean page, on a tray that takes every press.</summary>
    private static void CrayonTray(SceneObject root, VirtualDeskLayout layout, VirtualCameraControl control, Rgba colour)
    {
        var tray = UiKit.Panel(root, "CrayonBox", Palette.Cream.WithAlpha(235), null, ImageShape.RoundedRectangle, 40);
        tray.BorderWidth = 6;
        tray.BorderColour = colour;
        var box = tray.Owner.AddComponent<CrayonBox>();
        box.control = control;
        layout.tray = tray.Owner;
        for (var i = 0; i < CrayonBox.Colours.Length; i++)
        {
            var (tile, mark) = Tile(tray.Owner, "Crayon" + (i + 1).ToString(CultureInfo.InvariantCulture), box, nameof(CrayonBox.PickCrayon), i);
            UiKit.Picture(tile, "Crayon", DeskIcons.Crayon(CrayonBox.Colours[i]), r => r.Fill(6));
            box.crayonMarks.Add(mark);
            layout.crayons.Add(tile);
        }
        var (small, smallMark) = Tile(tray.Owner, "SmallBrush", box, nameof(CrayonBox.SmallBrush));
        box.sizeDots.Add(Dot(small, 30));
        box.smallMark = smallMark;
        var (big, bigMark) = Tile(tray.Owner, "BigBrush", box, nameof(CrayonBox.BigBrush));
        box.sizeDots.Add(Dot(big, 74));
        box.bigMark = bigMark;
        var (eraser, eraserMark) = Tile(tray.Owner, "Eraser", box, nameof(CrayonBox.Eraser));
        UiKit.Picture(eraser, "Icon", DeskIcons.Eraser, r => r.Fill(8));
        box.eraserMark = eraserMark;
        var (clean, _) = Tile(tray.Owner, "CleanPage", box, nameof(CrayonBox.CleanPage));
        UiKit.Picture(clean, "Icon", DeskIcons.CleanPage, r => r.Fill(10));
        layout.tools.AddRange([small, big, eraser, clean]);
    }

    /// <summary>A white tile bound to one of the box's operations, with a highlight behind it, hidden until chosen.</summary>
    private static (SceneObject Tile, SceneObject Mark) Tile(SceneObject tray, string name, CrayonBox box, string method, int? argument = null)
    {
        var tile = UiKit.Node(tray, name);
        var mark = UiKit.Panel(tile, "Chosen", Palette.Sun, r => r.Fill(-10), ImageShape.RoundedRectangle, 38);
        mark.CatchesPointer = false;
        mark.Owner.SetActive(false);
        var face = UiKit.Panel(tile, "Face", Rgba.White, null, ImageShape.RoundedRectangle, 30);
        face.BorderWidth = 5;
        face.BorderColour = Palette.Lilac;
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Bind(box, method, argument);
        return (tile, mark.Owner);
    }

    private static FlatImage Dot(SceneObject tile, float size)
    {
        var dot = UiKit.Panel(tile, "Dot", Rgba.White, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(size), Vector2.Zero), ImageShape.Ellipse);
        dot.CatchesPointer = false;
        return dot;
    }
}
