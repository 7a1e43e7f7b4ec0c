/*
 * Gives skeletal tests one hand-checkable body and a running scene to pose it in. Json is parsed
 * into Data, and Scene builds an engine whose figure plays one of its animations. Tests then step
 * the engine and read part corners back from the drawn mesh through the slot constants.
 */
using System.Numerics;
using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform.Tests.Skeletal;

/// <summary>
/// A two-part body small enough to work out poses by hand: a 2×4 "root" standing on its pivot and a
/// 1×2 "arm" hanging from the root's top, drawn behind it.
/// </summary>
internal static class StickFigure
{
    /// <summary>
    /// At rest the root spans (-1, 0) to (1, 4) and the arm (-0.5, 2) to (0.5, 4). At 10 fps, frame
    /// 10 falls one second in.
    /// </summary>
    public const string Json = """
        {
          "skeletons": [ { "name": "stick", "parts": [
            { "name": "root", "size": [2, 4], "pivot": [0.5, 0], "order": 1, "uv": [0, 0, 0.5, 1] },
            { "name": "arm",  "size": [1, 2], "pivot": [0.5, 1], "parent": "root", "offset": [0, 4], "order": 0, "uv": [0.5, 0, 0.5, 1] }
          ] } ],
          "animations": [
            { "name": "Stick_Idle", "skeleton": "stick", "fps": 10, "loop": true, "length": 20, "variants": {
                "Right": { "tracks": {
                  "root": [ { "frame": 0, "offset": [0, 0] }, { "frame": 10, "offset": [4, 2], "scale": 2 } ],
                  "arm":  [ { "frame": 0, "angle": 0 }, { "frame": 10, "angle": 90 } ] } },
                "Left": { "mirrorOf": "Right" } } },
            { "name": "Stick_Walk", "skeleton": "stick", "fps": 10, "loop": true, "length": 10, "variants": {
                "Right": { "tracks": { "root": [ { "frame": 0, "offset": [0, 0] }, { "frame": 5, "offset": [0, 1] } ] } },
                "Left": { "mirrorOf": "Right" } } },
            { "name": "Stick_Once", "skeleton": "stick", "fps": 10, "loop": false, "variants": {
                "Right": { "tracks": { "root": [ { "frame": 0, "offset": [0, 0] }, { "frame": 10, "offset": [10, 0] } ] } } } }
          ]
        }
        """;

    /// <summary>
    /// Slots follow "order", not the list: the root is listed first but has order 1, so it comes
    /// second.
    /// </summary>
    public const int RootSlot = 1;

    public const int ArmSlot = 0;

    public static SkeletalData Data { get; } = SkeletalData.Parse(Json, "stick.json");

    /// <summary>An engine whose scene holds "figure" with a <see cref="BodyAnimator"/> playing <paramref name="type"/>.</summary>
    public static (Engine Engine, BodyAnimator Animator) Scene(string type = "Stick_Idle", Direction direction = Direction.Right, Action<SceneObject>? extra = null)
    {
        BodyAnimator animator = null!;
        var engine = new Engine(
            new SceneCatalogue().Add("Test", e =>
            {
                var figure = e.Create("figure");
                animator = figure.AddComponent<BodyAnimator>();
                // Data goes in before Play, which names an animation from it.
                animator.Data = Data;
                animator.Play(type, direction);
                extra?.Invoke(figure);
            }),
            new TestServices());
        engine.LoadScene("Test");
        // A step of zero runs the engine once without moving the animation on.
        engine.Step(0);
        return (engine, animator);
    }

    /// <summary>The lower-left corner of a drawn part.</summary>
    public static Vector2 LowerLeft(Mesh mesh, int slot) => new(mesh.Vertices[slot * 4].X, mesh.Vertices[slot * 4].Y);

    /// <summary>
    /// Each part has four vertices, and the third is opposite the first: slot 1 reads vertex 6.
    /// </summary>
    public static Vector2 UpperRight(Mesh mesh, int slot) => new(mesh.Vertices[(slot * 4) + 2].X, mesh.Vertices[(slot * 4) + 2].Y);
}
