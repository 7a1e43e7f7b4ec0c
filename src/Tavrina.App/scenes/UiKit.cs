using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.App.Text;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>The pieces every screen is made of: canvas, panels, shaped Arabic labels, big buttons, the overlay.</summary>
public static class UiKit
{
    public const float ReferenceWidth = 1920;
    public const float ReferenceHeight = 1080;

    public static SceneObject Camera(Engine engine, Rgba background)
    {
        var obj = engine.Create("Main Camera");
        obj.Tag = Platform.Camera.MainCameraTag;
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColour = background;
        return obj;
    }

    public static SceneObject Canvas(Engine engine, string name = "Canvas", int sortOrder = 0)
    {
        var obj = engine.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceWidth = ReferenceWidth;
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A child object with a layout rectangle that fills its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Action<UiRect>? layout = null)
    {
        var obj = parent.CreateChild(name);
        var rect = obj.AddComponent<UiRect>().Fill();
        layout?.Invoke(rect);
        return obj;
    }

    public static FlatImage Panel(SceneObject parent, string name, Rgba colour, Action<UiRect>? layout = null, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 40)
    {
        var image = Node(parent, name, layout).AddComponent<FlatImage>();
        image.Colour = colour;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static FlatImage Picture(SceneObject parent, string name, Sprite sprite, Action<UiRect> layout)
    {
        var image = Node(parent, name, layout).AddComponent<FlatImage>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.CatchesPointer = false;
        return image;
    }

    /// <summary>A one-line label whose Arabic text is shaped for display when it starts; Latin text and digits keep their order.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Rgba colour, Action<UiRect>? layout = null, bool bold = true)
    {
        var label = Node(parent, name, layout).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Colour = colour;
        label.Font = bold ? Fonts.Bold : Fonts.Regular;
        // Shaped Arabic is in display order, so it must not wrap: a long text shrinks to one line instead.
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Owner.AddComponent<ArabicGenerator>();
        return label;
    }

    /// <summary>
    /// A label of a line or two: shaped when it starts like <see cref="Text"/>, its lines taken from the right
    /// of the shaped text, so a sentence too long for one line goes on below instead of shrinking away.
    /// </summary>
    public static Label Message(SceneObject parent, string name, string text, float size, Rgba colour, Action<UiRect>? layout = null)
    {
        var label = Text(parent, name, text, size, colour, layout);
        label.Wrap = true;
        label.WrapFromTheRight = true;
        label.MinFontSize = MathF.Min(size, 30);
        return label;
    }

    /// <summary>A one-line label for a text that arrives while the app runs (a name, a score): it is shaped whenever it changes.</summary>
    public static Label LiveText(SceneObject parent, string name, float size, Rgba colour, Action<UiRect>? layout = null)
    {
        var label = Node(parent, name, layout).AddComponent<Label>();
        label.FontSize = size;
        label.Colour = colour;
        label.Font = Fonts.Bold;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.ShapeArabic = true;
        return label;
    }

    /// <summary>Arabic paragraphs, separated by "\n", wrapped to the box and read from the top down, right aligned.</summary>
    public static Label Paragraph(SceneObject parent, string name, string text, float size, Rgba colour, Action<UiRect>? layout = null)
    {
        var label = Node(parent, name, layout).AddComponent<Label>();
        label.FontSize = size;
        label.Colour = colour;
        label.Font = Fonts.Regular;
        label.Alignment = TextAlignment.UpperRight;
        label.LineSpacing = 1.15f;
        label.Owner.AddComponent<TextFixer>().EnterText = text;
        return label;
    }

    /// <summary>A rounded white field to type into, with an Arabic placeholder; e-mail addresses and passwords read left to right.</summary>
    public static TextInput Field(SceneObject parent, string name, string placeholder, TextInputKind kind, Action<UiRect> layout)
    {
        var root = Node(parent, name, layout);
        var back = Panel(root, "Back", Rgba.White, null, ImageShape.RoundedRectangle, 30);
        back.BorderWidth = 5;
        back.BorderColour = Palette.Lilac;
        var arabic = kind is TextInputKind.Standard;
        // Inset at the sides only: a field's row is short, and a vertical inset as wide would shrink the typing.
        var text = Node(root, "Text", FieldTextArea).AddComponent<Label>();
        text.FontSize = 50;
        text.Colour = Palette.Ink;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.ShapeArabic = arabic;
        text.Alignment = arabic ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        var hint = Text(root, "Placeholder", placeholder, 46, Palette.Ink.WithAlpha(110), FieldTextArea, bold: false);
        hint.Alignment = TextAlignment.MiddleRight;
        var input = root.AddComponent<TextInput>();
        input.Kind = kind;
        input.CharacterLimit = 64;
        input.TextLabel = text;
        input.Placeholder = hint;
        return input;
    }

    private static void FieldTextArea(UiRect rect) => rect.Stretch(Vector2.Zero, Vector2.One, new Vector2(28, 6), new Vector2(-28, -6));

    /// <summary>A tick box on the right with its Arabic caption to its left, as Arabic forms have it.</summary>
    public static Toggle Check(SceneObject parent, string name, string caption, Action<UiRect> layout)
    {
        var root = Node(parent, name, layout);
        var box = Panel(root, "Box", Rgba.White, r => r.Stretch(new Vector2(1, 0), Vector2.One, new Vector2(-64, 0), Vector2.Zero), ImageShape.RoundedRectangle, 14);
        box.BorderWidth = 5;
        box.BorderColour = Palette.Grape;
        var tick = Panel(box.Owner, "Checkmark", Palette.Grape, r => r.Fill(14), ImageShape.RoundedRectangle, 8);
        tick.CatchesPointer = false;
        var text = Text(root, "Caption", caption, 42, Palette.Ink, r => r.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-84, 0)), bold: false);
        text.Alignment = TextAlignment.MiddleRight;
        text.CatchesPointer = true;
        var toggle = root.AddComponent<Toggle>();
        toggle.Checkmark = tick.Owner;
        return toggle;
    }

    /// <summary>A short line that appears under a field when what was typed needs fixing; hidden at first.</summary>
    public static SceneObject Marker(SceneObject parent, string name, string text, Action<UiRect> layout)
    {
        var label = Text(parent, name, text, 36, Palette.Coral, layout);
        label.Alignment = TextAlignment.MiddleRight;
        label.Owner.SetActive(false);
        return label.Owner;
    }

    /// <summary>A big rounded button with a shadow and a label, bound to one operation.</summary>
    /// <param name="target">Null leaves the button unbound, for a component that binds its own button.</param>
    public static Button BigButton(SceneObject parent, string name, string text, Rgba colour, Component? target, string method, Action<UiRect> layout, float fontSize = 64)
    {
        var root = Node(parent, name, layout);
        var shadow = Panel(root, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -14), new Vector2(0, -14)), ImageShape.RoundedRectangle, 56);
        shadow.CatchesPointer = false;
        var face = Panel(root, "Face", colour, null, ImageShape.RoundedRectangle, 56);
        face.BorderWidth = 8;
        face.BorderColour = Rgba.White;
        Text(root, "Text", text, fontSize, Rgba.White, r => r.Fill(24));
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        if (target is not null)
        {
            button.Bind(target, method);
        }
        return button;
    }

    /// <summary>A round button showing a picture, bound to one operation.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, Rgba colour, Component target, string method, Action<UiRect> layout)
    {
        var root = Node(parent, name, layout);
        Panel(root, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -10), new Vector2(0, -10)), ImageShape.Ellipse).CatchesPointer = false;
        var face = Panel(root, "Face", colour, null, ImageShape.Ellipse);
        face.BorderWidth = 7;
        face.BorderColour = Rgba.White;
        Picture(root, "Icon", icon, r => r.Fill(28));
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Bind(target, method);
        return button;
    }

    /// <summary>The round house button in the upper left corner that goes back to the home screen.</summary>
    public static Button HomeButton(SceneObject canvas, AppManager menu) =>
        IconButton(canvas, "HomeButton", Icons.House, Palette.Sea, menu, nameof(AppManager.Home),
            r => r.Place(new Vector2(0, 1), new Vector2(150, 150), new Vector2(110, -110)));

    /// <summary>Tavrina's face in the upper right corner, opposite the home button.</summary>
    public static FlatImage Mascot(SceneObject parent) =>
        Picture(parent, "Tavrina", Icons.Tavrina, r => r.Place(Vector2.One, new Vector2(170, 170), new Vector2(-115, -115)));

    /// <summary>The loading overlay: hidden until a menu button switches scenes.</summary>
    public static SceneObject LoadingOverlay(SceneObject canvas)
    {
        var overlay = Node(canvas, "Loading");
        Panel(overlay, "Dim", Palette.Ink.WithAlpha(200));
        var card = Panel(overlay, "Card", Palette.Cream, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 520), Vector2.Zero), ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 10;
        card.BorderColour = Palette.Pink;
        Picture(card.Owner, "Tavrina", Icons.Tavrina, r => r.Place(new Vector2(0.5f, 1), new Vector2(250, 250), new Vector2(0, -170)));
        Text(card.Owner, "Text", "جارٍ التحميل…", 72, Palette.Magenta, r => r.Stretch(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 50), new Vector2(-20, 200)));
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Soft round shapes behind a page, so each screen feels playful.</summary>
    public static void Bubbles(SceneObject parent, Rgba colour)
    {
        var spots = new (Vector2 Anchor, float Size)[]
        {
            (new Vector2(0.08f, 0.18f), 360), (new Vector2(0.92f, 0.85f), 420), (new Vector2(0.85f, 0.12f), 220),
            (new Vector2(0.18f, 0.9f), 180), (new Vector2(0.5f, 0.02f), 300),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var (anchor, size) = spots[i];
            Panel(parent, "Bubble" + (i + 1), colour, r => r.Place(anchor, new Vector2(size), Vector2.Zero), ImageShape.Ellipse).CatchesPointer = false;
        }
    }
}
