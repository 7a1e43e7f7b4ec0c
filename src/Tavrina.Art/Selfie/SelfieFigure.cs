using System.Globalization;
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.Selfie;

/// <summary>
/// Tavrina big and waving for the selfie screen, as cut-out layers of one size that line up exactly: her body,
/// then one of four dresses, one of three hair colours and one of three eye colours on top. Showing or hiding a
/// layer changes that part of her alone. Also the small pictures of each choice for the buttons.
/// </summary>
public static class SelfieFigure
{
    /// <summary>Pixels per unit of her drawing, which is 100 units from her feet to the top of her hair.</summary>
    private const float Scale = 9;

    /// <summary>The part of her drawing each layer shows, in her units: her bun reaches above 100, her waving hand far to the side.</summary>
    private static readonly SKRect Frame = new(-36, -107, 36, 3);

    private static readonly TavrinaPose Pose = TavrinaPose.Waving;

    /// <summary>The dresses in their order on the screen: colour and print.</summary>
    private static readonly (Rgba Colour, DressPattern Pattern)[] DressStyles =
    [
        (Palette.Pink, DressPattern.Dots),
        (Palette.Sky, DressPattern.Stars),
        (Palette.Leaf, DressPattern.Flowers),
        (Palette.Grape, DressPattern.Hearts),
    ];

    public const int DressCount = 4;

    /// <summary>Width over height of every layer, for a frame that shows them undistorted.</summary>
    public static float Aspect => Frame.Width / Frame.Height;

    /// <summary>
    /// Her skin, face, legs and shoes, over a dark shadow of her whole shape: where two layers above meet, their
    /// soft edges let this show through instead of the background, as her outline would.
    /// </summary>
    public static Sprite Body => Layer("body", TavrinaLayer.Body, DefaultLook, 1, withShadow: true);

    public static Sprite Eyes(EyeColour colour) => Layer("eyes-" + Name(colour), TavrinaLayer.Eyes, DefaultLook with { Eyes = Of(colour) }, 1);

    public static Sprite Hair(HairColour colour) => Layer("hair-" + Name(colour), TavrinaLayer.Hair, DefaultLook with { Hair = Of(colour) }, 1);

    /// <summary>Dress <paramref name="number"/>, 1 to <see cref="DressCount"/>.</summary>
    public static Sprite Dress(int number) => Layer("dress-" + Key(number), TavrinaLayer.Dress, DefaultLook with { Pattern = Style(number).Pattern }, number);

    /// <summary>Her two eyes alone in that colour, for the eye buttons.</summary>
    public static Sprite EyesButton(EyeColour colour) =>
        Icon("eyes-button-" + Name(colour), new SKRect(-10.5f, -83.5f, 10.5f, -62.5f), TavrinaLayer.Eyes, DefaultLook with { Eyes = Of(colour) }, Pose, 1);

    /// <summary>Her head with hair of that colour, for the hair buttons.</summary>
    public static Sprite HairButton(HairColour colour) =>
        Icon("hair-button-" + Name(colour), new SKRect(-27, -107, 27, -53), null, DefaultLook with { Hair = Of(colour) }, Pose, 1);

    /// <summary>Dress <paramref name="number"/> alone, her arms up out of the way, for the dress buttons.</summary>
    public static Sprite DressButton(int number) =>
        Icon("dress-button-" + Key(number), new SKRect(-26, -63, 26, -21), TavrinaLayer.Dress, DefaultLook with { Pattern = Style(number).Pattern }, TavrinaPose.Cheering, number);

    /// <summary>
    /// Paints every layer and button picture at once, one per core, so the screen opens after the slowest of
    /// them rather than after all of them in turn.
    /// </summary>
    public static void PaintAll()
    {
        var pictures = new List<Func<Sprite>> { () => Body };
        foreach (var eyes in Enum.GetValues<EyeColour>())
        {
            pictures.Add(() => Eyes(eyes));
            pictures.Add(() => EyesButton(eyes));
        }
        foreach (var hair in Enum.GetValues<HairColour>())
        {
            pictures.Add(() => Hair(hair));
            pictures.Add(() => HairButton(hair));
        }
        for (var dress = 1; dress <= DressCount; dress++)
        {
            var number = dress;
            pictures.Add(() => Dress(number));
            pictures.Add(() => DressButton(number));
        }
        Parallel.ForEach(pictures, paint => paint());
    }

    /// <summary>Her whole in one picture the size of a layer, for checking that the layers stacked give her back.</summary>
    internal static Sprite Whole(EyeColour eyes, HairColour hair, int dress) =>
        Layer($"whole-{Name(eyes)}-{Name(hair)}-{Key(dress)}", null, DefaultLook with { Eyes = Of(eyes), Hair = Of(hair), Pattern = Style(dress).Pattern }, dress);

    // Her eyes start brown, her hair brown, her dress pink: the book's Tavrina, so the variants hold one choice each.
    private static TavrinaLook DefaultLook => TavrinaLook.Book with { Eyes = Of(EyeColour.Brown) };

    private static Rgba Of(EyeColour colour) => colour switch
    {
        EyeColour.Green => Palette.Grass,
        EyeColour.Blue => Palette.Sea,
        _ => Rgba.FromHex("#8A5A33"),
    };

    private static Rgba Of(HairColour colour) => colour switch
    {
        HairColour.Black => Rgba.FromHex("#2A2530"),
        HairColour.Blonde => Rgba.FromHex("#F2C14E"),
        _ => Palette.Hair,
    };

    private static string Name(Enum value) => value.ToString().ToLowerInvariant();

    private static (Rgba Colour, DressPattern Pattern) Style(int dress) =>
        dress is >= 1 and <= DressCount
            ? DressStyles[dress - 1]
            : throw new ArgumentOutOfRangeException(nameof(dress), dress, $"The dresses are 1 to {DressCount}.");

    private static string Key(int dress) => dress.ToString(CultureInfo.InvariantCulture);

    private static Sprite Layer(string name, TavrinaLayer? layer, TavrinaLook look, int dress, bool withShadow = false)
    {
        var width = (int)MathF.Ceiling(Frame.Width * Scale);
        var height = (int)MathF.Ceiling(Frame.Height * Scale);
        return Pictures.Drawn("selfie:" + name, width, height, 100, null, canvas =>
        {
            canvas.Scale(Scale);
            canvas.Translate(-Frame.Left, -Frame.Top);
            if (withShadow)
            {
                // Her whole shape in her outline's colour: the same under every choice, as the layers share one shape.
                using var ink = SKColorFilter.CreateBlendMode(Palette.Ink.ToSk(), SKBlendMode.SrcIn);
                // Pulled in from her edge by a couple of pixels, so her outer outline stays as soft as it is drawn.
                using var inside = SKImageFilter.CreateErode(0.25f, 0.25f);
                using var paint = new SKPaint { ColorFilter = ink, ImageFilter = inside };
                canvas.SaveLayer(paint);
                Draw(canvas, look, dress, Pose, null);
                canvas.Restore();
            }
            Draw(canvas, look, dress, Pose, layer);
        });
    }

    private static Sprite Icon(string name, SKRect region, TavrinaLayer? layer, TavrinaLook look, TavrinaPose pose, int dress)
    {
        const int Size = 256;
        return Pictures.Drawn("selfie:" + name, Size, Size, 100, null, canvas =>
        {
            var fit = Size / MathF.Max(region.Width, region.Height);
            canvas.Translate(Size / 2f, Size / 2f);
            canvas.Scale(fit);
            canvas.Translate(-region.MidX, -region.MidY);
            canvas.ClipRect(region);
            Draw(canvas, look, dress, pose, layer);
        });
    }

    private static void Draw(SKCanvas canvas, TavrinaLook look, int dress, TavrinaPose pose, TavrinaLayer? layer) =>
        // One seed for every layer, so the book dress's dots fall in the same places on each picture of it.
        TavrinaFigure.Draw(canvas, Pen.Colour(1.2f), new PageRandom(2024), 0, 0, 100, pose, Style(dress).Colour, look: look, onlyLayer: layer);
}
