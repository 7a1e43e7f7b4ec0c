using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// The crayons of the virtual desk: the chosen crayon, brush size or eraser is what the left button
/// does on the colouring page, and its highlight shows it; the clean-page button puts the page in
/// view back as printed. Every visit starts with the first crayon and the thin brush.
/// </summary>
public sealed class CrayonBox : Component
{
    /// <summary>The crayons' colours, in the order of the box: bright ones that show on the models.</summary>
    public static readonly Rgba[] Colours =
    [
        Rgba.FromHex("#E8383D"), Rgba.FromHex("#FF8C1A"), Rgba.FromHex("#FFD21F"), Rgba.FromHex("#3DB54A"),
        Rgba.FromHex("#2F7DE1"), Rgba.FromHex("#8E4CC9"), Rgba.FromHex("#FF6FB0"), Rgba.FromHex("#8B5A2B"),
    ];

    private const float ChosenScale = 1.12f;

    // The size dots while the eraser is down: no crayon's colour, and still seen on the white tiles.
    private static readonly Rgba EraserGrey = new(185, 185, 195);

    public VirtualCameraControl? control;

    /// <summary>One highlight per crayon, shown on the chosen one while the eraser is not.</summary>
    public List<SceneObject> crayonMarks = [];

    /// <summary>The thin and the fat brush's highlights.</summary>
    public SceneObject? smallMark;
    public SceneObject? bigMark;

    public SceneObject? eraserMark;

    /// <summary>The dots on the size buttons, which take the chosen crayon's colour.</summary>
    public List<FlatImage> sizeDots = [];

    public int Chosen { get; private set; }

    public bool Big { get; private set; }

    public bool Erasing { get; private set; }

    protected override void OnStart() => Apply();

    /// <summary>Bound to each crayon with its number; a crayon also puts the eraser down.</summary>
    public void PickCrayon(int index)
    {
        if (index < 0 || index >= Colours.Length)
        {
            return;
        }
        Chosen = index;
        Erasing = false;
        Apply();
    }

    public void SmallBrush()
    {
        Big = false;
        Apply();
    }

    public void BigBrush()
    {
        Big = true;
        Apply();
    }

    public void Eraser()
    {
        Erasing = true;
        Apply();
    }

    public void CleanPage() => control?.ClearPage();

    /// <summary>The chosen tile shows its highlight and stands a little bigger than the rest.</summary>
    private static void Mark(SceneObject? mark, bool chosen)
    {
        if (mark is null)
        {
            return;
        }
        mark.SetActive(chosen);
        if (mark.Parent is { } tile)
        {
            tile.Transform.LocalScale = new Vector3(chosen ? ChosenScale : 1);
        }
    }

    /// <summary>The camera frames hold blue, green, red.</summary>
    private static Scalar Bgr(Rgba colour) => new(colour.B, colour.G, colour.R);

    private void Apply()
    {
        if (control is not null)
        {
            control.PaintColour = Bgr(Colours[Chosen]);
            control.BrushMetres = Big ? VirtualCameraControl.BigBrushMetres : VirtualCameraControl.SmallBrushMetres;
            control.Erasing = Erasing;
        }
        for (var i = 0; i < crayonMarks.Count; i++)
        {
            Mark(crayonMarks[i], !Erasing && i == Chosen);
        }
        Mark(smallMark, !Big);
        Mark(bigMark, Big);
        Mark(eraserMark, Erasing);
        foreach (var dot in sizeDots)
        {
            dot.Colour = Erasing ? EraserGrey : Colours[Chosen];
        }
    }
}
