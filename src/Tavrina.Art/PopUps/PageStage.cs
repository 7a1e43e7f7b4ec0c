using System.Numerics;
using Tavrina.Art.Book;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.PopUps;

/// <summary>
/// Lays one page's pieces out, as the description a scene builds the content from. The content root keeps
/// the page's own axes (+z into the paper); below it a stage is turned so that its y axis points up out of
/// the paper and its z axis runs up the page, away from the reader, and every piece is placed in those terms:
/// standing models and upright cut-outs need no turn of their own. Places are given as points of the page's
/// printed picture, so each piece stands where the reader sees it drawn. Cut-outs, houses, hills and the sky
/// stand on stands that lean them toward the camera, and everything is kept low enough that a camera looking
/// across the page from the reader's side sees it all under the page's top edge.
/// </summary>
internal sealed class PageStage
{
    /// <summary>The side of the page's printed picture (1000 by 1000 units, y down) as it lies on the sheet, in metres.</summary>
    public static readonly float PictureSize = StoryPageLayout.Window.Width / PagePicture.DesignWidth * PageSize.X;

    private static readonly Vector2 PictureCentre = new(
        ((StoryPageLayout.Window.MidX / PagePicture.DesignWidth) - 0.5f) * PageSize.X,
        (0.5f - (StoryPageLayout.Window.MidY / PagePicture.DesignHeight)) * PageSize.Y);

    /// <summary>
    /// How far a standing cut-out leans back at the least, in degrees: as a pop-up book's figures lean toward the
    /// reader. A camera looking low across the page still sees it nearly face on, and it does not stand so tall
    /// that such a camera sees it past the page's top edge.
    /// </summary>
    public const float StandingLean = 30;

    /// <summary>
    /// How far a standing cut-out leans back at the most, toward a camera straight over the page: far enough to be
    /// seen nearly face on, short of lying flat, so it still stands up from the paper.
    /// </summary>
    public const float SteepestLean = 65;

    /// <summary>How far a standing piece turns at the most toward a camera off to one side of the page.</summary>
    public const float WidestTurn = 60;

    /// <summary>
    /// How much larger a standing piece gets as the camera rises over the page: it must stay small enough for a
    /// camera looking low across the page to see it under the page's top edge, and seen from above it comes forward
    /// to about the size the page draws it at.
    /// </summary>
    public const float ComesForward = 0.6f;

    /// <summary>How far the flat pieces of the sky lean back at the least, as if hung on the sky behind the scene.</summary>
    public const float SkyLean = 58;

    /// <summary>The furthest a piece of the sky leans back, all but lying on the page.</summary>
    private const float FlattestSky = 82;

    /// <summary>
    /// The steepest usual view of the page: the camera 45 cm from its centre, tilted 65 degrees from straight over
    /// it toward the reader. Nothing may stand so tall that this view sees it past the page's top edge.
    /// </summary>
    private const float ViewDistance = 0.45f;

    private const float SteepestTilt = 65;

    private const string StandName = "Stand";
    private const string PictureName = "Picture";

    public PageStage()
    {
        // Turns the stage's up (+y) into the page's up, which is -z.
        Stage = new PopUpPiece("Stage", Vector3.Zero) { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) };
        Animation = new PopUpAnimation();
    }

    /// <summary>The printed page in metres.</summary>
    public static Vector2 PageSize => PrintedBook.PageSize;

    public PopUpPiece Stage { get; }

    public PopUpAnimation Animation { get; }

    /// <summary>The stage point under the picture's point (x, y), <paramref name="height"/> metres above the paper.</summary>
    public static Vector3 OnPicture(float x, float y, float height = 0) => new(
        PictureCentre.X + ((x - 500) / 1000 * PictureSize),
        height,
        PictureCentre.Y + ((500 - y) / 1000 * PictureSize));

    /// <summary>
    /// How high above the paper a point <paramref name="depth"/> metres up the page (from its centre) may be while the
    /// steepest usual view still sees it on the page, under its top edge.
    /// </summary>
    public static float Headroom(float depth)
    {
        var (sin, cos) = MathF.SinCos(SteepestTilt * MathF.PI / 180);
        var top = PageSize.Y / 2;
        // Under the line of sight that grazes the top edge: it falls from the camera to the edge.
        return ViewDistance * cos * (top - depth) / (top + (ViewDistance * sin));
    }

    /// <summary>
    /// <paramref name="at"/> brought down, when it must be, so that a piece reaching <paramref name="up"/> metres above
    /// it and <paramref name="back"/> metres further up the page stays under the page's top edge in the steepest usual view.
    /// </summary>
    public static Vector3 UnderTheTopEdge(Vector3 at, float up, float back) =>
        at with { Y = MathF.Min(at.Y, Headroom(at.Z + back) - up) };

    /// <summary>
    /// A model standing at <paramref name="at"/>; unless told otherwise it pops up in its turn. A model that
    /// <paramref name="glows"/> (0 to 1) keeps its own colour whatever the light, as the sun does.
    /// </summary>
    public PopUpPiece Model(string name, Mesh mesh, Vector3 at, Motion? idle = null, PopUpPiece? parent = null, bool pops = true, float glows = 0)
    {
        var node = (parent ?? Stage).Add(new PopUpPiece(name, at) { Mesh = mesh, MaterialName = name, Glow = glows });
        if (pops || idle is not null)
        {
            Animation.Add(node, pops, idle);
        }
        return node;
    }

    /// <summary>
    /// A pop-up card standing at <paramref name="at"/>: <paramref name="mesh"/> on a stand that leans back and turns
    /// toward the camera within <paramref name="maxLean"/> and <paramref name="maxTurn"/> degrees, as a pop-up book's
    /// scenery leans toward the reader, so a house shows its front from straight above too. It unfolds from the
    /// paper as it pops up. More pieces go on it with <c>parent:</c> the card, in its axes (y up its face, -z out of
    /// its face), and lean with it.
    /// </summary>
    public PopUpPiece Card(string name, Mesh mesh, Vector3 at, Motion? idle = null, float lean = StandingLean, float maxLean = SteepestLean, float maxTurn = WidestTurn, float glows = 0, float grows = ComesForward)
    {
        var card = Stage.Add(new PopUpPiece(name, at) { Rotation = MeshBuilder.Pitch(lean), Lean = new PopUpLean(lean, maxLean, maxTurn, grows) });
        var face = card.Add(new PopUpPiece(name, Vector3.Zero) { Mesh = mesh, MaterialName = name, Glow = glows });
        Animation.Add(face, pops: true, idle, fold: true, stand: card);
        return card;
    }

    /// <summary>
    /// A flat piece of the sky (the sun, the moon, a star) over the picture's point (<paramref name="x"/>, <paramref name="y"/>),
    /// its face to the reader: a card held at its centre that leans far back, as if hung on the sky, and further toward
    /// a camera over the page. Near the page's top edge it leans back further still, as far as it must for the steepest
    /// usual view to see all of it on the page while it stays clear of the paper. Its centre is <paramref name="height"/>
    /// above the paper, or lower where it must be; <paramref name="reach"/> is how far it reaches from its centre across
    /// its face, its idle motion included, and <paramref name="depth"/> how far in front of and behind its face. Seen from
    /// above it <paramref name="grows"/> by that share, less than a standing piece unless told, as it has less to cover.
    /// </summary>
    public PopUpPiece InTheSky(string name, Mesh mesh, float x, float y, float reach, float depth, float height, Motion? idle = null, float glows = 0, float grows = 0.3f)
    {
        // With room for the bounce of its pop-up.
        reach *= 1 + PopUpAnimation.Bounce;
        depth *= 1 + PopUpAnimation.Bounce;
        var at = OnPicture(x, y, height);
        // How far it reaches above its centre, and up the page, when it leans back so far.
        (float Up, float Back) Extent(float lean)
        {
            var (sin, cos) = MathF.SinCos(lean * MathF.PI / 180);
            return ((reach * cos) + (depth * sin), (reach * sin) + (depth * cos));
        }
        var lean = SkyLean;
        while (lean < FlattestSky && 2 * Extent(lean).Up > Headroom(at.Z + Extent(lean).Back))
        {
            lean++;
        }
        var (up, back) = Extent(lean);
        at = UnderTheTopEdge(at, up, back);
        return Card(name, mesh, at with { Y = MathF.Max(at.Y, up) }, idle, lean, FlattestSky, WidestTurn, glows, grows);
    }

    /// <summary>
    /// The furthest a piece of the sky may reach from its centre across its face at the picture's point
    /// (<paramref name="x"/>, <paramref name="y"/>) and still fit, lying as flat as <see cref="InTheSky"/> lays it, between
    /// the paper and what the steepest usual view sees under the page's top edge; <paramref name="depthPerReach"/> is
    /// how thick it is either side of its face for each metre it reaches.
    /// </summary>
    public static float LargestInTheSky(float x, float y, float depthPerReach)
    {
        var (sin, cos) = MathF.SinCos(FlattestSky * MathF.PI / 180);
        var grown = 1 + PopUpAnimation.Bounce;
        var up = (cos + (depthPerReach * sin)) * grown;
        var back = (sin + (depthPerReach * cos)) * grown;
        var depth = OnPicture(x, y).Z;
        // The headroom falls in a straight line up the page, so the reach that fits twice its rise under it is found at once.
        var fall = Headroom(0) - Headroom(1);
        return Headroom(depth) / ((2 * up) + (fall * back));
    }

    /// <summary>
    /// A low hill along the picture's horizon at (<paramref name="x"/>, <paramref name="y"/>): a green pop-up card
    /// <paramref name="width"/> across and <paramref name="height"/> high that leans toward the camera, so a camera over
    /// the page sees its rounded top as the page draws it rather than a flat band over the picture.
    /// </summary>
    public PopUpPiece Hill(float x, float y, float width, float height, Rgba colour) =>
        Card("Hill", Props.Hill(width, height, colour), OnPicture(x, y), maxTurn: 20, grows: 0);

    /// <summary>
    /// A cut-out standing on the page at <paramref name="at"/> facing the reader, with a soft shadow on the paper when it
    /// stands on the ground. It stands on a stand that leans it back toward the camera from <paramref name="lean"/> to
    /// <paramref name="maxLean"/> degrees and turns it toward the camera's side, so it is seen nearly face on from
    /// straight above the page to a steep tilt. The picture unfolds from the paper and its idle motion moves it; the
    /// shadow stays on the ground. Inside a card that leans already, give <paramref name="maxLean"/> 0 for a cut-out
    /// that keeps the card's slant.
    /// </summary>
    public PopUpPiece CutOut(string name, Sprite sprite, Vector3 at, Motion? idle = null, IReadOnlyList<Sprite>? frames = null, bool shadow = true, PopUpPiece? parent = null, float lean = StandingLean, float maxLean = SteepestLean, float grows = ComesForward)
    {
        var holder = (parent ?? Stage).Add(new PopUpPiece(name, at));
        if (shadow)
        {
            var size = sprite.WorldSize;
            var shade = holder.Add(new PopUpPiece("Shadow", new Vector3(0, 0.0006f, size.X * 0.08f))
            {
                Mesh = Props.Shadow(new Vector2(size.X * 0.36f, size.X * 0.16f)),
                MaterialName = name + " shadow",
            });
            Animation.Add(shade, pops: true);
        }
        var stand = holder.Add(new PopUpPiece(StandName, Vector3.Zero)
        {
            Rotation = MeshBuilder.Pitch(lean),
            Lean = maxLean > 0 ? new PopUpLean(lean, maxLean, WidestTurn, grows) : null,
        });
        var picture = stand.Add(new PopUpPiece(PictureName, Vector3.Zero) { Picture = sprite });
        // Sprites do not hide one another by depth, so the ones further up the page are drawn first.
        picture.SortingOrder = -(int)MathF.Round(StageDepth(picture) * 10000);
        Animation.Add(picture, pops: true, idle, fold: true, frames: frames, stand: stand);
        return holder;
    }

    /// <summary>The model on a card made by <see cref="Card"/> or <see cref="InTheSky"/>, which pops up and leans with it.</summary>
    public static PopUpPiece FaceOf(PopUpPiece card) =>
        card.Find(card.Name) ?? throw new ArgumentException($"'{card.Name}' is not a card.", nameof(card));

    /// <summary>The picture of a cut-out made by <see cref="CutOut"/>, which moves and leans with the figure.</summary>
    public static PopUpPiece PictureOf(PopUpPiece cutOut) =>
        cutOut.Find(StandName)?.Find(PictureName) ?? throw new ArgumentException($"'{cutOut.Name}' is not a cut-out.", nameof(cutOut));

    /// <summary>An empty holder for pieces that move together.</summary>
    public PopUpPiece Group(string name, Vector3 at, PopUpPiece? parent = null) => (parent ?? Stage).Add(new PopUpPiece(name, at));

    /// <summary>How far up the page (away from the reader) a piece stands, in metres.</summary>
    private float StageDepth(PopUpPiece piece) => piece.PositionIn(Stage).Z;
}
