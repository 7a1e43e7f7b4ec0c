using System.Numerics;
using Tavrina.App.Shop;
using Tavrina.Platform;

namespace Tavrina.App.Tests.Shop;

/// <summary>
/// Plain item templates with the slots the shop's builds count on: text labels named "text N" and flat
/// images in slot order, a raw image named "picture", a button named "button" with its label after the
/// text slots, and the picture's placeholder named "placeholder". Each starts with a switched-off badge
/// holding a label and an image, which must take no slot.
/// </summary>
internal static class ShopTemplates
{
    public static readonly Vector2 Size = new(400, 300);

    public static readonly string[] SizeMarkers = ["size S", "size M", "size L", "size XL"];

    /// <summary>Text slots 0 to 8; image slot 3 is the placeholder; add-to-cart sends slots 5, 7, 6 and 8.</summary>
    public static SceneObject ToyCard()
    {
        var card = Card("toy card", textSlots: 9, images: ["background", "frame", "ribbon", "placeholder"]);
        AddOrdering(card, orderIdSlot: 5, descriptionSlot: 7, imageSlot: 6, priceSlot: 8);
        return card;
    }

    /// <summary>Text slots 0 to 10; image slots 2 to 5 are the size markers, shrunk to nothing, and 7 the placeholder; add-to-cart sends 7, 9, 8 and 10.</summary>
    public static SceneObject GarmentCard()
    {
        var card = Card("garment card", textSlots: 11, images: ["background", "frame", .. SizeMarkers, "ribbon", "placeholder"]);
        foreach (var marker in SizeMarkers)
        {
            card.Find(marker)!.Transform.LocalScale = Vector3.Zero;
        }
        AddOrdering(card, orderIdSlot: 7, descriptionSlot: 9, imageSlot: 8, priceSlot: 10);
        return card;
    }

    /// <summary>Text slots 0 to 4; image slot 3 is the placeholder; the order list binds the cancel button itself.</summary>
    public static SceneObject OrderRow() => Card("order row", textSlots: 5, images: ["background", "frame", "ribbon", "placeholder"]);

    private static SceneObject Card(string name, int textSlots, string[] images)
    {
        var card = new SceneObject(name);
        card.AddComponent<UiRect>().SizeDelta = Size;
        card.AddComponent<FlatImage>();

        var badge = card.CreateChild("switched-off badge");
        badge.AddComponent<FlatImage>();
        badge.CreateChild("badge text").AddComponent<Label>().Text = "badge";
        badge.SetActive(false);

        for (var slot = 0; slot < textSlots; slot++)
        {
            card.CreateChild("text " + slot).AddComponent<Label>();
        }
        // The first image is the card's own background.
        foreach (var image in images.Skip(1))
        {
            card.CreateChild(image).AddComponent<FlatImage>();
        }
        card.CreateChild("picture").AddComponent<RawImage>();
        var button = card.CreateChild("button");
        button.AddComponent<Button>();
        button.CreateChild("caption").AddComponent<Label>();
        return card;
    }

    private static void AddOrdering(SceneObject card, int orderIdSlot, int descriptionSlot, int imageSlot, int priceSlot)
    {
        var ordering = card.AddComponent<AddToOrders>();
        ordering.orderID = Slot(card, orderIdSlot);
        ordering.desc = Slot(card, descriptionSlot);
        ordering.image = Slot(card, imageSlot);
        ordering.price = Slot(card, priceSlot);
        card.Find("button")!.GetComponent<Button>()!.Bind(ordering, nameof(AddToOrders.addOrder));
    }

    private static Label Slot(SceneObject card, int slot) => card.Find("text " + slot)!.GetComponent<Label>()!;
}
