using System.Numerics;
using Tavrina.App.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.App.Art.Models;

/// <summary>
/// Puts one page's pieces up. The content root keeps the page's own axes (+z into the paper); below it a
/// stage is turned so that its y axis points up out of the paper and its z axis runs up the page, away
/// from the reader, and every piece is placed in those terms: standing models and upright cut-outs need
/// no turn of their own. Places are given as points of the page's printed picture, so each piece stands
/// where the reader sees it drawn.
/// </summary>
internal sealed class PageStage
{
    /// <summary>The page's printed picture (1000 by 1000 units, y down) as it lies on the sheet, in metres from the page's centre.</summary>
    private static readonly float PictureSize = StoryPageLayout.Window.Width / PagePicture.DesignWidth * PageSize.X;

    private static readonly Vector2 PictureCentre = new(
        ((StoryPageLayout.Window.MidX / PagePicture.DesignWidth) - 0.5f) * PageSize.X,
        (0.5f - (StoryPageLayout.Window.MidY / PagePicture.DesignHeight)) * PageSize.Y);

    /// <summary>
    /// How far a standing cut-out leans back, in degrees: upright enough to stand like a pop-up, turned enough
    /// towards a camera held high over the book that it is not seen edge on.
    /// </summary>
    public const float StandingLean = 14;

    public PageStage(SceneObject content)
    {
        Stage = content.CreateChild("Stage");
        // Turns the stage's up (+y) into the page's up, which is -z.
        Stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        Animation = new PopUpAnimation(content);
    }

    /// <summary>The A4 page in metres.</summary>
    public static Vector2 PageSize => new(0.21f, 0.297f);

    public SceneObject Stage { get; }

    public PopUpAnimation Animation { get; }

    /// <summary>The stage point under the picture's point (x, y), <paramref name="height"/> metres above the paper.</summary>
    public static Vector3 OnPicture(float x, float y, float height = 0) => new(
        PictureCentre.X + ((x - 500) / 1000 * PictureSize),
        height,
        PictureCentre.Y + ((500 - y) / 1000 * PictureSize));

    /// <summary>A model standing at <paramref name="at"/>; unless told otherwise it pops up in its turn.</summary>
    public SceneObject Model(string name, Mesh mesh, Vector3 at, Motion? idle = null, SceneObject? parent = null, bool pops = true)
    {
        var node = (parent ?? Stage).CreateChild(name);
        node.Transform.LocalPosition = at;
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = new Material { Name = name };
        if (pops || idle is not null)
        {
            Animation.Add(node, pops, idle);
        }
        return node;
    }

    /// <summary>
    /// A cut-out standing on the page at <paramref name="at"/> facing the reader, with a soft shadow on the paper when it
    /// stands on the ground. The picture unfolds from the paper and its idle motion moves it; the shadow stays on the ground.
    /// </summary>
    public SceneObject CutOut(string name, Sprite sprite, Vector3 at, Motion? idle = null, IReadOnlyList<Sprite>? frames = null, bool shadow = true, SceneObject? parent = null, float lean = StandingLean)
    {
        var holder = (parent ?? Stage).CreateChild(name);
        holder.Transform.LocalPosition = at;
        if (shadow)
        {
            var size = sprite.WorldSize;
            var shade = holder.CreateChild("Shadow");
            shade.Transform.LocalPosition = new Vector3(0, 0.0006f, size.X * 0.08f);
            shade.AddComponent<MeshFilter>().Mesh = Props.Shadow(new Vector2(size.X * 0.36f, size.X * 0.16f));
            shade.AddComponent<MeshRenderer>().Material = new Material { Name = name + " shadow" };
            Animation.Add(shade, pops: true);
        }
        var picture = holder.CreateChild("Picture");
        picture.Transform.LocalRotation = MeshBuilder.Pitch(lean);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        // Sprites do not hide one another by depth, so the ones further up the page are drawn first.
        renderer.SortingOrder = -(int)MathF.Round(StageDepth(picture) * 10000);
        Animation.Add(picture, pops: true, idle, fold: true, frames: frames);
        return holder;
    }

    /// <summary>An empty holder for pieces that move together.</summary>
    public SceneObject Group(string name, Vector3 at, SceneObject? parent = null)
    {
        var node = (parent ?? Stage).CreateChild(name);
        node.Transform.LocalPosition = at;
        return node;
    }

    /// <summary>How far up the page (away from the reader) an object stands, in metres.</summary>
    private float StageDepth(SceneObject node) => Stage.Transform.InverseTransformPoint(node.Transform.Position).Z;
}
