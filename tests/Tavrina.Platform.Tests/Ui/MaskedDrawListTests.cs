/*
 * Compares the draw list of a long masked scroll view with a plain walk of the scene's active
 * graphics. MakeRows builds the view and must come first, since the other helpers read the rows,
 * content and scroll it fills in. The list is then built once, one entry of Changes alters the
 * scene and names the graphic that must now be listed, and the list is built again.
 * AssertLikeAWalkOfEverything then checks that nothing in view is missing and that presses over a
 * grid of points find the expected graphic.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Ui;

/// <summary>
/// A masked scroll view of 50 rows, or of 300, enough for the draw list to find the rows in sight from where
/// they reach, of which about four show: the draw list leaves the others out, and after any change to a row
/// it still holds, and a press still finds, what a walk of every widget would.
/// </summary>
public sealed class MaskedDrawListTests
{
    /// <summary>
    /// The distance from one row to the next; the panels themselves are 10 less, which leaves a gap
    /// between rows.
    /// </summary>
    private const float RowHeight = 100;

    // The viewport spans x 660..1260, y 340..740.
    private static readonly Rect Viewport = new(660, 340, 600, 400);

    /// <summary>
    /// Each entry alters a built view and returns the graphic the next list must hold. The theory
    /// data carries only the key, and the test looks the change up here. The entries take the test
    /// instance because the dictionary is static while each case has its own scene.
    /// </summary>
    private static readonly Dictionary<string, Func<MaskedDrawListTests, Graphic>> Changes = new()
    {
        ["a far row placed in view by its rectangle"] = t =>
        {
            var row = t.rows[30].GetComponent<UiRect>()!;
            // Top(2) is at 740 - 200 = 540 on the screen, so the row's centre comes to 500, well
            // inside the view.
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, t.Top(2) - 40);
            return t.rows[30].GetComponent<FlatImage>()!;
        },
        ["a far row moved into view by its transform"] = t =>
        {
            // The local position adds to the place given by the rectangle, so 39 rows up puts row
            // 40 exactly where row 1 stands.
            t.rows[40].Transform.LocalPosition = new Vector3(0, RowHeight * 39, 0);
            return t.rows[40].GetComponent<FlatImage>()!;
        },
        ["a far row scaled until it reaches the view"] = t =>
        {
            // Row 6 is centred at y 90 and 90 tall. Eight times that is 720, so it reaches up to
            // 90 + 360 = 450, past the view's lower edge at 340.
            t.rows[6].Transform.LocalScale = new Vector3(1, 8, 1);
            return t.rows[6].GetComponent<FlatImage>()!;
        },
        ["a hidden part of a far row, placed in view, switched on"] = t =>
        {
            // The row itself stays far below the view and only its child reaches it, so the child
            // cannot be judged by the rectangle of its row.
            var part = t.Part(t.rows[20], active: false);
            part.SetActive(true);
            return part.GetComponent<FlatImage>()!;
        },
        ["a switched-off picture of a far row, placed in view, switched on"] = t =>
        {
            var picture = t.Part(t.rows[25], active: true).GetComponent<FlatImage>()!;
            picture.Enabled = false;
            // Building here makes the list see the picture switched off, so that switching it on
            // is a change to a list already made.
            t.Build();
            picture.Enabled = true;
            return picture;
        },
        ["a picture added to an empty part of a far row placed in view"] = t =>
        {
            var part = t.Part(t.rows[35], active: true);
            part.GetComponent<FlatImage>()!.Enabled = false;
            t.Build();
            // The part now holds two pictures, the first one disabled; the added one is returned
            // and has to be listed.
            return part.AddComponent<FlatImage>();
        },
        ["a far row's label given lines enough to run into view"] = t =>
        {
            var label = t.rows[10].GetComponentInChildren<Label>()!;
            // The label's rectangle stays with row 10, whose top is at y -265, so only the lines
            // of text can reach the view at 340. The overlap test in the walk would not ask for
            // this label; the check on the returned graphic does.
            label.Text = string.Join('\n', Enumerable.Repeat("Tavrina", 40));
            return label;
        },
        ["the view scrolled to the middle"] = t =>
        {
            t.scroll.VerticalNormalizedPosition = 0.5f;
            // With 50 rows the range is 5000 - 400 = 4600, so halfway shows 2300 to 2700 below the
            // top, and row 25 lies within that.
            return t.rows[t.rows.Count / 2].GetComponent<FlatImage>()!;
        },
        ["the view scrolled to the end"] = t =>
        {
            t.scroll.VerticalNormalizedPosition = 0;
            return t.rows[^1].GetComponent<FlatImage>()!;
        },
        ["the view scrolled a wheel notch at a time"] = t =>
        {
            // Building after each notch takes the list through many small moves in place of one
            // jump; a negative amount goes towards the end.
            for (var notch = 0; notch < 25; notch++)
            {
                t.scroll.ScrollBy(-1);
                t.Build();
            }
            return t.rows[20].GetComponent<FlatImage>()!;
        },
        ["a row in view switched off and the one after it written"] = t =>
        {
            t.rows[1].SetActive(false);
            // The list drops row 1 here, so the text is written to a row that follows a removed
            // one.
            t.Build();
            var label = t.rows[2].GetComponentInChildren<Label>()!;
            label.Text = "written";
            return label;
        },
        ["a row added at the end and the view scrolled to it"] = t =>
        {
            // The content does not grow: Top still counts from the first rowCount rows, so the new
            // row lies right over the old last one and, as the later sibling, in front of it.
            var row = t.Row(t.rows.Count, t.Top(t.rows.Count - 1));
            t.scroll.VerticalNormalizedPosition = 0;
            return row.GetComponent<FlatImage>()!;
        },
    };

    private readonly UiBuilder ui = new();
    private readonly List<SceneObject> rows = [];
    private ScrollView scroll = null!;
    private SceneObject content = null!;
    /// <summary>
    /// Set once by MakeRows and not raised when a row is added later, so that Top keeps giving the
    /// same places.
    /// </summary>
    private int rowCount;

    public static TheoryData<int> RowCounts => [50, 300];

    /// <summary>
    /// Pairs each change with each row count, so that both sizes of view go through the same
    /// changes.
    /// </summary>
    public static TheoryData<string, int> ChangesAndRowCounts
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var change in Changes.Keys)
            {
                foreach (var count in RowCounts)
                {
                    data.Add(change, count);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(RowCounts))]
    public void Rows_out_of_the_view_are_left_out_and_the_ones_in_it_are_whole(int count)
    {
        MakeRows(count);
        var listed = Build();

        // Four rows show; the fifth starts a few pixels below the view, within the margin kept around it.
        var rowsListed = rows.Where(r => listed.Contains(r.GetComponent<FlatImage>()!)).ToList();
        // Row 3 ends at y 345 and row 4 begins at 335, only 5 below the view's edge at 340, so
        // five rows are expected and not four.
        Assert.Equal(rows.Take(5), rowsListed);
        AssertLikeAWalkOfEverything(listed);
    }

    [Theory]
    [MemberData(nameof(ChangesAndRowCounts))]
    public void After_a_change_the_list_and_the_presses_are_those_of_a_walk_of_everything(string change, int count)
    {
        MakeRows(count);
        // Gives the change a list that has already been built to act on.
        Build();

        var changed = Changes[change](this);

        var listed = Build();
        Assert.Contains(changed, listed);
        AssertLikeAWalkOfEverything(listed);
    }

    /// <summary>
    /// The upper edge of a row's slot, measured up from the bottom of the content: with 50 rows,
    /// row 0 is at 5000 and row 49 at 100.
    /// </summary>
    private float Top(int row) => (rowCount - row) * RowHeight;

    private void MakeRows(int count)
    {
        rowCount = count;
        var viewport = ui.Panel("viewport", Viewport.Centre, new Vector2(Viewport.Width, Viewport.Height));
        viewport.AddComponent<RectMask>();
        scroll = viewport.AddComponent<ScrollView>();
        content = ui.World.Engine.Create("content", viewport.Transform);
        // Hung from the viewport's top edge and count * RowHeight tall, so row 0 shows first and
        // the rest runs out below.
        var contentRect = content.AddComponent<UiRect>().Stretch(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -count * RowHeight), Vector2.Zero);
        contentRect.Pivot = new Vector2(0.5f, 1);
        scroll.Content = contentRect;
        for (var k = 0; k < count; k++)
        {
            Row(k, Top(k));
        }
        ui.World.Frame();
    }

    /// <summary>
    /// Adds a panel centred half a slot below the given top, with a caption over the whole of it
    /// and a button near its right end. The row also joins the rows list, so its index there
    /// matches k while rows are added in order.
    /// </summary>
    private SceneObject Row(int k, float top)
    {
        var row = ui.Panel("row " + k, new Vector2(300, top - (RowHeight / 2)), new Vector2(560, RowHeight - 10), content);
        var label = ui.World.Engine.Create("caption", row.Transform).AddComponent<Label>();
        label.Owner.AddComponent<UiRect>().Fill();
        label.Text = "row " + k;
        ui.Button("button", new Vector2(500, 45), new Vector2(80, 60), row);
        rows.Add(row);
        return row;
    }

    private HashSet<Graphic> Build() => UiDrawList.Build(ui.World.Engine).Select(i => i.Graphic).ToHashSet();

    /// <summary>A part of <paramref name="row"/> placed, by the row's own units, where the view shows the second row.</summary>
    private SceneObject Part(SceneObject row, bool active)
    {
        // Turns a screen height into the row's units. Row 20 has its bottom at 740 - 2095 = -1355,
        // so the part is centred 1995 above it, at y 640 on the screen. This holds only while
        // canvas and row are at scale 1.
        var rowBottom = UiLayout.BoxOf(row).ScreenRect.Y;
        var part = ui.Panel("part", new Vector2(280, 640 - rowBottom), new Vector2(100, 40), row);
        part.SetActive(active);
        return part;
    }

    /// <summary>
    /// The list may hold more than the view shows, such as a row in the margin, so only missing
    /// graphics fail. Graphics outside the content are required wherever they are.
    /// </summary>
    private void AssertLikeAWalkOfEverything(HashSet<Graphic> listed)
    {
        var walked = ui.World.Engine.Objects.All()
            .Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.Components.OfType<Graphic>().Where(g => g.IsActiveAndEnabled))
            .ToList();
        foreach (var graphic in walked)
        {
            var inView = !graphic.Owner.Transform.IsChildOf(content.Transform) || UiLayout.BoxOf(graphic.Owner).ScreenRect.Overlaps(Viewport);
            if (inView)
            {
                Assert.Contains(graphic, listed);
            }
        }
        // Steps over the view and 20 pixels beyond each side, so that presses just outside the
        // mask are tried too.
        for (var x = Viewport.X - 20; x <= Viewport.XMax + 20; x += 20)
        {
            for (var y = Viewport.Y - 20; y <= Viewport.YMax + 20; y += 20)
            {
                var point = new Vector2(x, y);
                // The last match is the one in front, which relies on the walk going in draw
                // order. Widgets in the content count only where the viewport contains the point.
                // Where nothing catches it, both sides are null and agree.
                var expected = walked.LastOrDefault(g => g.CatchesPointer && UiLayout.BoxOf(g.Owner).ScreenRect.Contains(point)
                    && (!g.Owner.Transform.IsChildOf(content.Transform) || Viewport.Contains(point)));
                Assert.True(expected == ui.World.Engine.Ui.GraphicAt(point), $"at {point}: expected {expected?.Owner.Path}, got {ui.World.Engine.Ui.GraphicAt(point)?.Owner.Path}");
            }
        }
    }
}
