/*
 * Builds the dress-up and selfie screen in code and wires its parts together. Stage creates the
 * layered figure and its Change component, DressUp binds the choice buttons to Change and pairs
 * each variant with a highlight in ChosenMarks, and CameraButton creates the ScreenShotTaker that
 * Preview completes with its panel and image. These steps pass objects to one another, so their
 * order in Build matters. SelfiesLayout then receives references to the finished blocks, several
 * of which are created without a placement of their own. The home button, loading overlay and
 * grown-up gate follow, to stand over the rest.
 */
using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.App.Social;
using Tavrina.Art;
using Tavrina.Art.Selfie;
using Tavrina.Platform;
using Tavrina.Platform.Text;

namespace Tavrina.App.Scenes;

/// <summary>
/// Dress Tavrina up and take a selfie with her: Tavrina big on a stage, rows of round buttons for her eyes, hair
/// and dress, the camera button, the preview of the picture with its share and close buttons, and the buttons
/// that reach the people who make her.
/// </summary>
public static class SelfiesScene
{
    public const string FigureName = "Tavrina";
    public const string CameraButtonName = "CameraButton";
    public const string PreviewName = "Preview";
    public const string PreviewImageName = "Image1";
    public const string ShareButtonName = "ShareButton";
    public const string CloseButtonName = "CloseButton";
    public const string NumberLabelName = "Number";

    /// <summary>
    /// Width and height of a round choice button. Choices adds 18 to it for the distance from one
    /// button to the next.
    /// </summary>
    private const float ChoiceSize = 112;

    public static void Build(Engine engine)
    {
        // Runs ahead of the first requests for SelfieFigure's sprites, in Stage and DressUp; keep
        // it in front of them.
        SelfieFigure.PaintAll();
        UiKit.Camera(engine, Palette.Lilac);
        var menu = engine.Create("AppManager").AddComponent<AppManager>();
        var canvas = UiKit.Canvas(engine);
        var background = UiKit.Panel(canvas, "Background", Palette.Lilac).Owner;
        UiKit.Bubbles(background, Rgba.White.WithAlpha(60));
        var title = UiKit.Text(canvas, "Title", "سيلفي مع تافرينا", 88, Rgba.White);
        title.OutlineWidth = 6;
        title.OutlineColour = Palette.Ink;

        // Stage has to run before DressUp: it hands out the Change whose variant fields are
        // already filled, and DressUp reads those fields to pair them with their marks.
        var stage = Stage(canvas, out var change);
        var marks = canvas.AddComponent<ChosenMarks>();
        var dressUp = DressUp(canvas, change, marks, out var rows);
        // The taker is still incomplete here. Preview sets its Panel and Image1, so the layout
        // below can read Image1 only after Preview has run.
        var taker = CameraButton(canvas);
        var contact = Contact(canvas, engine.Settings.PhoneNumber);
        var preview = Preview(canvas, taker);

        // Filled last, when the blocks it refers to exist. The rows arrive in the order eyes,
        // hair, dresses.
        var layout = canvas.AddComponent<SelfiesLayout>();
        layout.figureAspect = SelfieFigure.Aspect;
        layout.title = title.Owner;
        layout.stage = stage;
        layout.dressUp = dressUp;
        layout.rows.AddRange(rows);
        layout.camera = taker.Owner;
        layout.contact = contact;
        layout.preview = preview;
        layout.previewImage = taker.Image1;

        UiKit.HomeButton(canvas, menu);
        menu.loading = UiKit.LoadingOverlay(canvas);
        // No swipe is passed, as this screen has no carousel to hold. It is built last so that the
        // panel covers the loading overlay too.
        GrownUpGateKit.Build(canvas);
    }

    /// <summary>Tavrina on a soft spotlight: her body and every variant layered in one frame, the scene's own choice shown.</summary>
    private static SceneObject Stage(SceneObject canvas, out Change change)
    {
        var stage = UiKit.Node(canvas, "Stage", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 860), Vector2.Zero));
        // The offsets let the light spill 140 units past both sides while it stays 80 above the
        // bottom and 40 below the top: 840 by 740 on a stage of 560 by 860.
        UiKit.Panel(stage, "Spotlight", Rgba.White.WithAlpha(110), r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(-140, 80), new Vector2(140, -40)), ImageShape.Ellipse)
            .CatchesPointer = false;
        UiKit.Panel(stage, "Floor", Palette.Grape.WithAlpha(70), r => r.Stretch(Vector2.Zero, new Vector2(1, 0), new Vector2(40, -12), new Vector2(-40, 40)), ImageShape.Ellipse)
            .CatchesPointer = false;

        var figure = UiKit.Node(stage, FigureName);
        change = figure.AddComponent<Change>();
        // Creation order is stacking order: body, dresses, hair, eyes. Of each kind just one layer
        // starts as shown (dress 1, brown hair, brown eyes); a second one set to true would be
        // drawn over or under the first.
        Layer(figure, "Body", SelfieFigure.Body, shown: true);
        change.dress1 = Layer(figure, nameof(Change.dress1), SelfieFigure.Dress(1), shown: true);
        change.dress2 = Layer(figure, nameof(Change.dress2), SelfieFigure.Dress(2), shown: false);
        change.dress3 = Layer(figure, nameof(Change.dress3), SelfieFigure.Dress(3), shown: false);
        change.dress4 = Layer(figure, nameof(Change.dress4), SelfieFigure.Dress(4), shown: false);
        change.hairBlack = Layer(figure, nameof(Change.hairBlack), SelfieFigure.Hair(HairColour.Black), shown: false);
        change.hairBlonde = Layer(figure, nameof(Change.hairBlonde), SelfieFigure.Hair(HairColour.Blonde), shown: false);
        change.hairBrown = Layer(figure, nameof(Change.hairBrown), SelfieFigure.Hair(HairColour.Brown), shown: true);
        change.eyeGreen = Layer(figure, nameof(Change.eyeGreen), SelfieFigure.Eyes(EyeColour.Green), shown: false);
        change.eyeBlue = Layer(figure, nameof(Change.eyeBlue), SelfieFigure.Eyes(EyeColour.Blue), shown: false);
        change.eyeBrown = Layer(figure, nameof(Change.eyeBrown), SelfieFigure.Eyes(EyeColour.Brown), shown: true);
        return stage;
    }

    /// <summary>
    /// Hidden variants are built in full and only deactivated, so they exist from the start. The
    /// object is returned rather than the image, because Change and ChosenMarks hold objects.
    /// </summary>
    private static SceneObject Layer(SceneObject figure, string name, Sprite sprite, bool shown)
    {
        var image = UiKit.Picture(figure, name, sprite, r => r.Fill());
        image.Owner.SetActive(shown);
        return image.Owner;
    }

    /// <summary>The three rows of choices, each on a card with its caption; the choice numbers follow the order of <see cref="Change"/>'s tables.</summary>
    private static SceneObject DressUp(SceneObject canvas, Change change, ChosenMarks marks, out SceneObject[] rows)
    {
        var panel = UiKit.Node(canvas, "DressUp");
        var eyes = Row(panel, "EyesRow", "العيون", Palette.Sea);
        var hair = Row(panel, "HairRow", "الشعر", Palette.Orange);
        var dresses = Row(panel, "DressRow", "الفستان", Palette.Pink);
        rows = [eyes, hair, dresses];

        // A button's position in this array is the number passed to ChangeEyes: blue 0, brown 1,
        // green 2. Stage creates the layers in another order (green, blue, brown), which has no
        // bearing here, but moving an entry in this array changes what its button asks for.
        var eyeChoices = new (string Name, Sprite Picture, SceneObject? Variant)[]
        {
            ("EyesBlue", SelfieFigure.EyesButton(EyeColour.Blue), change.eyeBlue),
            ("EyesBrown", SelfieFigure.EyesButton(EyeColour.Brown), change.eyeBrown),
            ("EyesGreen", SelfieFigure.EyesButton(EyeColour.Green), change.eyeGreen),
        };
        Choices(eyes, eyeChoices, change, nameof(Change.ChangeEyes), marks);
        // The numbers passed to ChangeHair are black 0, brown 1, blonde 2.
        var hairChoices = new (string Name, Sprite Picture, SceneObject? Variant)[]
        {
            ("HairBlack", SelfieFigure.HairButton(HairColour.Black), change.hairBlack),
            ("HairBrown", SelfieFigure.HairButton(HairColour.Brown), change.hairBrown),
            ("HairBlonde", SelfieFigure.HairButton(HairColour.Blonde), change.hairBlonde),
        };
        Choices(hair, hairChoices, change, nameof(Change.ChangeHair), marks);
        // The art counts dresses from 1 and the choices from 0, so the button of Dress1 passes 0
        // and that of Dress4 passes 3.
        var dressChoices = new (string Name, Sprite Picture, SceneObject? Variant)[]
        {
            ("Dress1", SelfieFigure.DressButton(1), change.dress1),
            ("Dress2", SelfieFigure.DressButton(2), change.dress2),
            ("Dress3", SelfieFigure.DressButton(3), change.dress3),
            ("Dress4", SelfieFigure.DressButton(4), change.dress4),
        };
        Choices(dresses, dressChoices, change, nameof(Change.Dresses), marks);
        return panel;
    }

    /// <summary>
    /// Builds the frame of one row: card, caption and an empty "Choices" node that the Choices
    /// method fills later. The row, its caption and that node get no placement here; the rows are
    /// handed to SelfiesLayout through Build.
    /// </summary>
    private static SceneObject Row(SceneObject panel, string name, string caption, Rgba colour)
    {
        var row = UiKit.Node(panel, name);
        var card = UiKit.Panel(row, "Card", Palette.Cream, null, ImageShape.RoundedRectangle, 44);
        card.BorderWidth = 7;
        card.BorderColour = colour;
        card.CatchesPointer = false;
        var label = UiKit.Text(row, "Caption", caption, 58, Palette.Ink);
        label.Alignment = TextAlignment.MiddleRight;
        UiKit.Node(row, "Choices");
        return row;
    }

    /// <summary>Round buttons from the right, as Arabic reads: choice 0 first.</summary>
    private static void Choices(SceneObject row, (string Name, Sprite Picture, SceneObject? Variant)[] choices, Change change, string method, ChosenMarks marks)
    {
        // Relies on Row having created a child with exactly this name; if the two names differ,
        // the build fails on the null.
        var area = row.Find("Choices")!;
        var step = ChoiceSize + 18;
        for (var i = 0; i < choices.Length; i++)
        {
            // Measured from the right edge of the area with a step of 112 + 18 = 130: choices 0 to
            // 3 land at -57, -187, -317 and -447.
            var x = -((i + 0.5f) * step) + 8;
            var button = UiKit.Node(area, choices[i].Name, r => r.Place(new Vector2(1, 0.5f), new Vector2(ChoiceSize), new Vector2(x, 0)));
            // The negative inset makes this disc 10 units larger than the button on each side.
            // Being created first, it lies behind the face and shows as a ring around it.
            var mark = UiKit.Panel(button, "Chosen", Palette.Sun, r => r.Fill(-10), ImageShape.Ellipse);
            mark.CatchesPointer = false;
            UiKit.Panel(button, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -7), new Vector2(0, -7)), ImageShape.Ellipse)
                .CatchesPointer = false;
            // Unlike the mark and the shadow, the face is left to catch the pointer, and it is
            // also the button's target graphic.
            var face = UiKit.Panel(button, "Face", Rgba.White, null, ImageShape.Ellipse);
            face.BorderWidth = 5;
            face.BorderColour = Palette.Lilac;
            UiKit.Picture(button, "Picture", choices[i].Picture, r => r.Fill(9));
            var control = button.AddComponent<Button>();
            control.TargetGraphic = face;
            // The method is bound by name and receives the index, so the array order in DressUp
            // and the numbering in Change must agree.
            control.Bind(change, method, i);
            // Ties the mark to the variant's object rather than to the button. A choice without a
            // variant is skipped, so ChosenMarks would not know its mark.
            if (choices[i].Variant is { } variant)
            {
                marks.Add(variant, mark.Owner);
            }
        }
    }

    /// <summary>The big round camera button with its caption; it holds the capture component.</summary>
    private static ScreenShotTaker CameraButton(SceneObject canvas)
    {
        var root = UiKit.Node(canvas, CameraButtonName);
        // The capture component sits on the root, which Build hands to the layout as the camera
        // block, while the Button sits on the round part below it.
        var taker = root.AddComponent<ScreenShotTaker>();
        var round = UiKit.Node(root, "Round", r => r.Place(new Vector2(0.5f, 1), new Vector2(270, 270), new Vector2(0, -140)));
        UiKit.Panel(round, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -12), new Vector2(0, -12)), ImageShape.Ellipse)
            .CatchesPointer = false;
        var face = UiKit.Panel(round, "Face", Palette.Pink, null, ImageShape.Ellipse);
        face.BorderWidth = 10;
        face.BorderColour = Rgba.White;
        UiKit.Picture(round, "Icon", Icons.Camera, r => r.Fill(48));
        var button = round.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Bind(taker, nameof(ScreenShotTaker.CaptureScreenshot));
        // The shadda tells "take a picture" from "pictures", so this caption keeps its marks.
        var caption = UiKit.Node(root, "Caption", r => r.Stretch(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 96))).AddComponent<Label>();
        // The text is shaped here and put on a plain Label, so font, outline and fitting are set
        // by hand in the lines below.
        caption.Text = ArabicShaper.Fix("صوّر", keepDiacritics: true, easternDigits: false);
        caption.FontSize = 72;
        caption.Font = Fonts.Bold;
        caption.Colour = Rgba.White;
        caption.OutlineWidth = 5;
        caption.OutlineColour = Palette.Ink;
        caption.Wrap = false;
        caption.ShrinkToFit = true;
        return taker;
    }

    /// <summary>The call button with the number to call on it, and round buttons for the photo page, the social page, a chat and an e-mail.</summary>
    private static SceneObject Contact(SceneObject canvas, string phoneNumber)
    {
        // One block carries both targets: ContactUs serves the call button and three of the links,
        // SendAnEmail only the mail link.
        var block = UiKit.Node(canvas, "Contact");
        var contact = block.AddComponent<ContactUs>();
        var mail = block.AddComponent<SendAnEmail>();
        UiKit.Text(block, "Caption", "تواصل معنا", 54, Palette.Ink, r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(0, -70), Vector2.Zero));

        // Distances run down from the top edge: the caption takes 0 to 70 and this bar 84 to 190.
        // That makes it 106 high, and the corner radius of 53 is half of it, which rounds the ends
        // fully; change the two together.
        var call = UiKit.Node(block, "Call", r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(10, -190), new Vector2(-10, -84)));
        UiKit.Panel(call, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -9), new Vector2(0, -9)), ImageShape.RoundedRectangle, 53)
            .CatchesPointer = false;
        var face = UiKit.Panel(call, "Face", Palette.Coral, null, ImageShape.RoundedRectangle, 53);
        face.BorderWidth = 6;
        face.BorderColour = Rgba.White;
        UiKit.Picture(call, "Icon", SelfieIcons.Phone, r => r.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(58, 0)));
        // Digits and spaces read left to right and are dialled as shown, so the number is not shaped.
        var number = UiKit.Node(call, NumberLabelName, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(104, 8), new Vector2(-24, -8))).AddComponent<Label>();
        number.Text = phoneNumber;
        number.FontSize = 50;
        number.Font = Fonts.Bold;
        number.Colour = Rgba.White;
        number.Wrap = false;
        number.ShrinkToFit = true;
        var callButton = call.AddComponent<Button>();
        callButton.TargetGraphic = face;
        // The label itself is the argument, so CallNumber receives the object that shows the
        // number and not a string taken at build time.
        callButton.Bind(contact, nameof(ContactUs.CallNumber), number);

        // The target is listed per link because the method is looked up by name on it; a method
        // paired with the wrong component would not be found there.
        var links = new (string Name, Sprite Icon, Rgba Colour, Component Target, string Method)[]
        {
            ("Instagram", SelfieIcons.PhotoPage, Palette.Magenta, contact, nameof(ContactUs.instagram)),
            ("Facebook", SelfieIcons.SocialPage, Palette.Sea, contact, nameof(ContactUs.OpenFacebookPage)),
            ("WhatsApp", SelfieIcons.Chat, Palette.Grass, contact, nameof(ContactUs.whatsApp)),
            ("Email", SelfieIcons.Mail, Palette.Grape, mail, nameof(SendAnEmail.Send)),
        };
        // The row is centred whatever the number of links: with four and a step of 118, the x
        // values are 177, 59, -59 and -177.
        const float Size = 100;
        const float Gap = 18;
        for (var i = 0; i < links.Length; i++)
        {
            // From the right, as Arabic reads.
            var x = ((links.Length - 1) / 2f * (Size + Gap)) - (i * (Size + Gap));
            var (name, icon, colour, target, method) = links[i];
            var button = UiKit.IconButton(block, name, icon, colour, target, method, r => r.Place(new Vector2(0.5f, 0), new Vector2(Size), new Vector2(x, 55)));
            // Shrinks the icon that IconButton made, found by its child name. A missing child or
            // rectangle would throw here, while the scene is being built.
            button.Owner.Find("Icon")!.GetComponent<UiRect>()!.Fill(22);
        }
        return block;
    }

    /// <summary>The preview of the newest capture in a frame, with the share button under it and the close button at its corner; hidden until a capture.</summary>
    private static SceneObject Preview(SceneObject canvas, ScreenShotTaker taker)
    {
        var preview = UiKit.Node(canvas, PreviewName);
        UiKit.Panel(preview, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -16), new Vector2(0, -16)), ImageShape.RoundedRectangle, 36)
            .CatchesPointer = false;
        var card = UiKit.Panel(preview, "Frame", Rgba.White, null, ImageShape.RoundedRectangle, 36);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Pink;
        // The picture keeps 28 units free at the sides and top and 98 at the bottom. That 98 is
        // the upper edge of the share button, whose centre is at 42 and whose height is 112, so
        // the two numbers belong together.
        var image = UiKit.Node(preview, PreviewImageName, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(28, 98), new Vector2(-28, -28))).AddComponent<RawImage>();
        image.CatchesPointer = false;

        // Sharing refers to the same RawImage that the taker gets as Image1 below, so the preview
        // and the share button work on one image component.
        var share = preview.AddComponent<TextShare>();
        share.imageToShare = image;
        var shareButton = UiKit.BigButton(preview, ShareButtonName, "شارك", Palette.Grape, share, nameof(TextShare.ShareAnImage),
            r => r.Place(new Vector2(0.5f, 0), new Vector2(340, 112), new Vector2(0, 42)), 60);
        // The caption gives up 110 units on the right for the icon, which is 70 wide, centred 70
        // from the edge and so reaches 105 inwards.
        shareButton.Owner.Find("Text")!.GetComponent<UiRect>()!.Stretch(Vector2.Zero, Vector2.One, new Vector2(24, 10), new Vector2(-110, -10));
        UiKit.Picture(shareButton.Owner, "Icon", SelfieIcons.Share, r => r.Place(new Vector2(1, 0.5f), new Vector2(70, 70), new Vector2(-70, 0)));

        var closer = preview.AddComponent<ClosePanel>();
        closer.panel = preview;
        UiKit.IconButton(preview, CloseButtonName, SelfieIcons.Close, Palette.Coral, closer, nameof(ClosePanel.Close),
            r => r.Place(Vector2.One, new Vector2(104, 104), new Vector2(-4, -4)));
        // Hidden only once its children are built and wired. The taker keeps a direct reference,
        // so it can reach the panel while it is inactive.
        preview.SetActive(false);
        taker.Panel = preview;
        taker.Image1 = image;
        return preview;
    }
}
