using System.Numerics;
using Tavrina.App.Shop;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The product cards and the order row that the shop's lists copy once per record. Their labels and
/// images are found by hierarchy order, so the order of the children below is part of the layout:
/// the text slots first (the raw values the add-to-cart button sends sit in a hidden "Carriers"
/// group), then the button with its label, then decoration.
/// </summary>
public static class ShopTemplates
{
    /// <summary>The proportions of a card; the lists scale it to their width.</summary>
    public static readonly Vector2 CardSize = new(1000, 420);

    /// <summary>Buttons are made ten times their size, because the lists scale them to a tenth.</summary>
    private const float ButtonScale = 0.1f;

    public static SceneObject ToyCard()
    {
        var card = Root("ToyCard");
        var order = card.AddComponent<AddToOrders>();
        Image(card, "Back", Rgba.White, r => r.Fill(), ImageShape.RoundedRectangle, 40, Palette.Sky);
        Image(card, "PictureFrame", Palette.Cream, PictureArea, ImageShape.RoundedRectangle, 30);
        Image(card, "PriceBadge", Palette.Sun, PriceBadgeArea, ImageShape.RoundedRectangle, 45);
        Picture(card);
        Image(card, "Placeholder", Palette.Lilac.WithAlpha(160), r => PictureArea(r), ImageShape.RoundedRectangle, 30);

        Slot(card, "CodeCaption", 32, Palette.Ink.WithAlpha(170), r => Band(r, 0.53f, 0.66f, 0.48f, 0.66f), TextAlignment.MiddleRight);
        Slot(card, "Code", 32, Palette.Ink.WithAlpha(170), r => Band(r, 0.40f, 0.52f, 0.48f, 0.66f), TextAlignment.MiddleRight);
        // The caption and the price keep a gap between them inside the pill.
        Slot(card, "PriceCaption", 38, Palette.Ink, r => Band(r, 0.545f, 0.65f, 0.12f, 0.40f), TextAlignment.MiddleRight);
        Slot(card, "Price", 46, Palette.Ink, r => Band(r, 0.39f, 0.525f, 0.12f, 0.40f), TextAlignment.MiddleCentre);
        Description(card, 46, r => Band(r, 0.04f, 0.66f, 0.67f, 0.96f));
        var carriers = Carriers(card);
        order.orderID = Slot(carriers, "OrderId");
        order.image = Slot(carriers, "Image");
        order.desc = Slot(carriers, "Description");
        order.price = Slot(carriers, "Price");

        AddButton(card, "أضف إلى السلة", Palette.Pink, order, nameof(AddToOrders.addOrder));
        return card;
    }

    public static SceneObject GarmentCard()
    {
        var card = Root("GarmentCard");
        var order = card.AddComponent<AddToOrders>();
        Image(card, "Back", Rgba.White, r => r.Fill(), ImageShape.RoundedRectangle, 40, Palette.Pink);
        Image(card, "SizesBack", Palette.Cream, r => Band(r, 0.40f, 0.66f, 0.08f, 0.34f), ImageShape.RoundedRectangle, 30);
        string[] sizes = { "S", "M", "L", "XL" };
        for (var i = 0; i < sizes.Length; i++)
        {
            var marker = Image(card, "Size" + sizes[i], Palette.Pink, r => SizeSpot(r, i), ImageShape.Ellipse);
            // A marker shows only for the garment's own size.
            marker.Transform.LocalScale = Vector3.Zero;
        }
        Image(card, "PictureFrame", Palette.Cream, PictureArea, ImageShape.RoundedRectangle, 30);
        Picture(card);
        Image(card, "Placeholder", Palette.Lilac.WithAlpha(160), r => PictureArea(r), ImageShape.RoundedRectangle, 30);

        Slot(card, "CodeCaption", 30, Palette.Ink.WithAlpha(170), r => Band(r, 0.55f, 0.66f, 0.50f, 0.64f), TextAlignment.MiddleRight);
        Slot(card, "Code", 30, Palette.Ink.WithAlpha(170), r => Band(r, 0.43f, 0.54f, 0.50f, 0.64f), TextAlignment.MiddleRight);
        Slot(card, "PriceCaption", 36, Palette.Ink, r => Band(r, 0.28f, 0.38f, 0.50f, 0.64f), TextAlignment.MiddleRight);
        Slot(card, "Price", 40, Palette.Orange, r => Band(r, 0.14f, 0.27f, 0.50f, 0.64f), TextAlignment.MiddleRight);
        Slot(card, "SizeCaption", 32, Palette.Ink, r => Band(r, 0.56f, 0.65f, 0.36f, 0.48f), TextAlignment.MiddleRight);
        Slot(card, "DescriptionCaption", 28, Palette.Ink.WithAlpha(170), r => Band(r, 0.50f, 0.66f, 0.86f, 0.97f), TextAlignment.MiddleRight);
        Description(card, 44, r => Band(r, 0.04f, 0.66f, 0.64f, 0.87f));
        var carriers = Carriers(card);
        order.orderID = Slot(carriers, "OrderId");
        order.image = Slot(carriers, "Image");
        order.desc = Slot(carriers, "Description");
        order.price = Slot(carriers, "Price");

        AddButton(card, "أضف إلى السلة", Palette.Pink, order, nameof(AddToOrders.addOrder));
        var letters = UiKit.Node(card, "SizeLetters", r => r.Fill());
        for (var i = 0; i < sizes.Length; i++)
        {
            var letter = Slot(letters, sizes[i], 34, Palette.Ink, r => SizeSpot(r, i), TextAlignment.MiddleCentre);
            letter.Text = sizes[i];
        }
        return card;
    }

    /// <summary>A row of the order list; the list binds each row's cancel button to the row's id label itself.</summary>
    public static SceneObject OrderRow()
    {
        var row = Root("OrderRow");
        Image(row, "Back", Rgba.White, r => r.Fill(), ImageShape.RoundedRectangle, 40, Palette.Grape);
        Image(row, "PictureFrame", Palette.Cream, PictureArea, ImageShape.RoundedRectangle, 30);
        Image(row, "PriceBadge", Palette.Sun, PriceBadgeArea, ImageShape.RoundedRectangle, 45);
        Picture(row);
        Image(row, "Placeholder", Palette.Lilac.WithAlpha(160), r => PictureArea(r), ImageShape.RoundedRectangle, 30);

        // The caption and the price keep a gap between them inside the pill.
        Slot(row, "PriceCaption", 38, Palette.Ink, r => Band(r, 0.545f, 0.65f, 0.12f, 0.40f), TextAlignment.MiddleRight);
        Slot(row, "Price", 46, Palette.Ink, r => Band(r, 0.39f, 0.525f, 0.12f, 0.40f), TextAlignment.MiddleCentre);
        Description(row, 46, r => Band(r, 0.04f, 0.66f, 0.67f, 0.96f));
        Slot(row, "OrderId", 32, Palette.Ink.WithAlpha(150), r => Band(r, 0.40f, 0.66f, 0.48f, 0.66f), TextAlignment.MiddleRight);
        Slot(Carriers(row), "Id");

        AddButton(row, "إلغاء", Palette.Coral);
        return row;
    }

    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        return root;
    }

    private static FlatImage Image(SceneObject parent, string name, Rgba colour, Action<UiRect> layout, ImageShape shape = ImageShape.Rectangle, float radius = 0, Rgba? border = null)
    {
        var image = UiKit.Panel(parent, name, colour, layout, shape, radius);
        image.CatchesPointer = name == "Back";
        if (border is { } edge)
        {
            image.BorderWidth = 8;
            image.BorderColour = edge;
        }
        return image;
    }

    /// <summary>A plain label the lists write into; the lists shape what needs shaping themselves.</summary>
    private static Label Slot(SceneObject parent, string name, float size = 30, Rgba? colour = null, Action<UiRect>? layout = null, TextAlignment alignment = TextAlignment.MiddleCentre)
    {
        var label = UiKit.Node(parent, name, layout).AddComponent<Label>();
        label.FontSize = size;
        label.Colour = colour ?? Palette.Ink;
        label.Font = Fonts.Bold;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// The description: two lines rather than one shrunk too small to read. The lists write it shaped, in
    /// display order, so its lines are taken from the right, where the sentence starts.
    /// </summary>
    private static void Description(SceneObject card, float size, Action<UiRect> layout)
    {
        var label = Slot(card, "Description", size, Palette.Magenta, layout, TextAlignment.MiddleRight);
        label.Wrap = true;
        label.WrapFromTheRight = true;
        label.MinFontSize = 30;
        label.LineSpacing = 0.9f;
    }

    private static void PriceBadgeArea(UiRect rect) => Band(rect, 0.38f, 0.66f, 0.10f, 0.42f);

    private static SceneObject Carriers(SceneObject card)
    {
        var carriers = UiKit.Node(card, "Carriers");
        // Present for the lists and the add-to-cart button, never drawn.
        carriers.Transform.LocalScale = Vector3.Zero;
        return carriers;
    }

    private static void Picture(SceneObject card) =>
        UiKit.Node(card, "Picture", r => PictureArea(r, 16)).AddComponent<RawImage>().CatchesPointer = false;

    private static void AddButton(SceneObject card, string text, Rgba colour, Component? target = null, string method = "")
    {
        var size = new Vector2(340, 110) / ButtonScale;
        var button = UiKit.Node(card, "Button", r => r.Place(Vector2.Zero, size, new Vector2(210, 80)));
        button.Transform.LocalScale = new Vector3(ButtonScale);
        UiKit.Panel(button, "Shadow", Palette.Shade, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -100), new Vector2(0, -100)), ImageShape.RoundedRectangle, 550).CatchesPointer = false;
        var face = UiKit.Panel(button, "Face", colour, null, ImageShape.RoundedRectangle, 550);
        face.BorderWidth = 70;
        face.BorderColour = Rgba.White;
        var label = Slot(button, "Text", 440, Rgba.White, r => r.Fill(150));
        label.Text = text;
        var pressable = button.AddComponent<Button>();
        pressable.TargetGraphic = face;
        if (target is not null)
        {
            pressable.Bind(target, method);
        }
    }

    private static void PictureArea(UiRect rect) => PictureArea(rect, 0);

    private static void PictureArea(UiRect rect, float inset) =>
        rect.Stretch(new Vector2(0.68f, 0.06f), new Vector2(0.97f, 0.94f), new Vector2(inset), new Vector2(-inset));

    private static void SizeSpot(UiRect rect, int index) =>
        rect.Place(new Vector2(0.62f - (index * 0.06f), 0.21f), new Vector2(56, 56), Vector2.Zero);

    /// <summary>A part of the card in fractions of its width and height, so it keeps its place at any card size.</summary>
    private static void Band(UiRect rect, float left, float right, float bottom, float top) =>
        rect.Stretch(new Vector2(left, bottom), new Vector2(right, top), Vector2.Zero, Vector2.Zero);
}
