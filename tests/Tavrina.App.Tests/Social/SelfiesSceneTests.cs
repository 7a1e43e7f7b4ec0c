/*
 * Runs the selfie scene without a window and checks which variants of the figure are active, where
 * its widgets lie and how the preview opens and closes. Each test builds its own SelfiesApp, which
 * loads the scene and steps one frame, so no choice carries over between tests. Clicks pass
 * through the input collector and engine frames, and the results are read back from the scene
 * objects and their laid-out boxes.
 */
using Tavrina.App.Scenes;
using Tavrina.App.Shell;
using Tavrina.App.Social;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Social;

/// <summary>The selfie screen as a child uses it: its buttons dress Tavrina up, and everything fits the window, the preview too.</summary>
public sealed class SelfiesSceneTests
{
    private static readonly string[] Variants =
        ["eyeGreen", "eyeBlue", "eyeBrown", "hairBlack", "hairBlonde", "hairBrown", "dress1", "dress2", "dress3", "dress4"];

    /// <summary>
    /// Looks through all the engine's objects and reads their own active flag, as Find would miss
    /// the hidden variants. Single throws when a variant's name is missing or used twice. The
    /// result is sorted, so expected lists must be sorted too.
    /// </summary>
    private static string[] Shown(SelfiesApp app) =>
        Variants.Where(v => app.Engine.Objects.All().Single(o => o.Name == v).ActiveSelf).Order().ToArray();

    /// <summary>
    /// The rows leave out dress1, eyeBrown and hairBrown, which are shown from the start, so each
    /// click has to change the set.
    /// </summary>
    [Theory]
    [InlineData("EyesRow", "EyesBlue", "eyeBlue")]
    [InlineData("EyesRow", "EyesGreen", "eyeGreen")]
    [InlineData("HairRow", "HairBlack", "hairBlack")]
    [InlineData("HairRow", "HairBlonde", "hairBlonde")]
    [InlineData("DressRow", "Dress2", "dress2")]
    [InlineData("DressRow", "Dress3", "dress3")]
    [InlineData("DressRow", "Dress4", "dress4")]
    public void Each_button_shows_its_variant_in_place_of_the_scene_s_own_and_rings_itself(string row, string button, string variant)
    {
        var app = new SelfiesApp();
        Assert.Equal(["dress1", "eyeBrown", "hairBrown"], Shown(app));

        app.Click(app.Choice(row, button));

        // The first three letters tell the groups apart: "eye", "hai" and "dre". For hairBlack,
        // hairBrown drops out, dress1 and eyeBrown stay, and hairBlack is added.
        var group = variant[..3];
        Assert.Equal(
            new[] { "dress1", "eyeBrown", "hairBrown" }.Where(v => v[..3] != group).Append(variant).Order(),
            Shown(app));
        // Collects the choices in this row whose "Chosen" child is active, so a ring left on the
        // earlier choice fails the test as well as a missing one.
        var rung = app.Find($"Canvas/DressUp/{row}/Choices").Children.Where(c => c.Find("Chosen")!.ActiveSelf).Select(c => c.Name);
        Assert.Equal([button], rung);
    }

    [Fact]
    public void A_new_visit_starts_from_the_scene_s_own_choice()
    {
        var app = new SelfiesApp();
        app.Click(app.Choice("HairRow", "HairBlonde"));
        app.Click(app.Choice("DressRow", "Dress4"));

        // Loads the scene again in the same engine, so a choice kept by anything that outlives the
        // scene would show up below.
        app.Engine.LoadScene(SceneNames.Selfies);
        app.Frame();

        Assert.Equal(["dress1", "eyeBrown", "hairBrown"], Shown(app));
    }

    [Fact]
    public void Every_layer_of_Tavrina_fills_one_frame_with_a_picture_of_one_size_so_they_line_up()
    {
        var app = new SelfiesApp();
        var figure = app.Find(SelfiesScene.FigureName);
        var layers = figure.Children.Select(c => c.GetComponent<FlatImage>()!).ToList();

        // The dresses follow the order of Variants, but hair and eyes are spelled out because the
        // figure has hair before eyes and Variants has them the other way round.
        Assert.Equal(["Body", .. Variants.Where(v => v.StartsWith("dress", StringComparison.Ordinal)), "hairBlack", "hairBlonde", "hairBrown", "eyeGreen", "eyeBlue", "eyeBrown"],
            layers.Select(l => l.Owner.Name));
        var frame = UiLayout.BoxOf(figure).ScreenRect;
        Assert.All(layers, l => Assert.Equal(frame, UiLayout.BoxOf(l.Owner).ScreenRect));
        Assert.Single(layers.Select(l => (l.Sprite!.Texture.Width, l.Sprite.Texture.Height)).Distinct());
        // As many different sprites as layers means that no two layers share a picture.
        Assert.Equal(layers.Count, layers.Select(l => l.Sprite).Distinct().Count());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void With_the_preview_shown_every_button_lies_on_the_screen_texts_fit_and_the_camera_stays_free(int width, int height)
    {
        var app = new SelfiesApp(width, height);
        app.TakePicture();
        Assert.True(app.Preview.ActiveSelf);

        var screen = new Rect(0, 0, width, height);
        foreach (var button in app.Engine.FindObjectsOfType<Button>())
        {
            var rect = UiLayout.BoxOf(button.Owner).ScreenRect;
            // The intersection equals the rectangle only when no part of it is cut off. On an 800
            // wide screen, a button reaching from 780 to 820 would be cut at 800 and fail.
            Assert.True(screen.Intersect(rect) == rect, $"'{button.Owner.Path}' leaves the {width}×{height} screen: {rect}.");
        }
        foreach (var item in UiDrawList.Build(app.Engine))
        {
            if (item.Graphic is Label { Text.Length: > 0 } label)
            {
                var size = UiLayout.BoxOf(label.Owner).Size;
                // Checks each wrapped line by itself and allows half a unit for rounding; only the
                // width is compared, not the height.
                Assert.All(label.Lines, line => Assert.True(line.Width <= size.X + 0.5f, $"'{label.Owner.Path}' is wider than its box at {width}×{height}."));
            }
        }
        var card = UiLayout.BoxOf(app.Preview).ScreenRect;
        var camera = UiLayout.BoxOf(app.Find($"Canvas/{SelfiesScene.CameraButtonName}/Round")).ScreenRect;
        Assert.True(card.Intersect(camera).IsEmpty, $"the preview {card} covers the camera button {camera} at {width}×{height}");
        var picture = UiLayout.BoxOf(app.PreviewImage.Owner).ScreenRect;
        // The picture must keep the proportions of the window, about 1.78 at 1280×720 and 0.56 at
        // 720×1280. The cast matters: whole-number division would give 1 and 0.
        Assert.Equal((float)width / height, picture.Width / picture.Height, 0.02f);
    }

    [Fact]
    public void The_close_button_hides_the_preview_and_the_next_picture_shows_it_again()
    {
        var app = new SelfiesApp();
        app.TakePicture();

        app.Click(app.Find($"Canvas/{SelfiesScene.PreviewName}/{SelfiesScene.CloseButtonName}"));
        Assert.False(app.Preview.ActiveSelf);

        // The preview is hidden at this point, so the second picture has to activate it again by
        // itself.
        app.TakePicture();
        Assert.True(app.Preview.ActiveSelf);
    }
}
