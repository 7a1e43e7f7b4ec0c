using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The parts of one catalogue card or order row, found by their place in the card's hierarchy: the text
/// labels and flat images counted from 0 depth first, a parent before its children, and the first button
/// and raw image. An object switched off inside the card, and everything under it, takes no slot.
/// </summary>
internal sealed class CardSlots
{
    private readonly List<Label> labels = [];
    private readonly List<FlatImage> images = [];
    private readonly SceneObject card;
    private readonly Log log;

    private CardSlots(SceneObject card, Log log)
    {
        this.card = card;
        this.log = log;
    }

    /// <summary>The add-to-cart or cancel button: the first in hierarchy order.</summary>
    public Button? Button { get; private set; }

    /// <summary>The raw image that receives the downloaded picture: the first in hierarchy order.</summary>
    public RawImage? Picture { get; private set; }

    public int TextSlotCount => labels.Count;

    public static CardSlots Of(SceneObject card, Log log)
    {
        var slots = new CardSlots(card, log);
        slots.Collect(card);
        return slots;
    }

    /// <summary>The label of a text slot, or null (with a warning) when the card has too few.</summary>
    public Label? Text(int slot)
    {
        if (slot < labels.Count)
        {
            return labels[slot];
        }
        log.Warning($"'{card.Name}' has {labels.Count} text labels, so text slot {slot} is left out.");
        return null;
    }

    public void Write(int slot, string text)
    {
        if (Text(slot) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>The flat image of an image slot, or null (with a warning) when the card has too few.</summary>
    public FlatImage? Image(int slot)
    {
        if (slot < images.Count)
        {
            return images[slot];
        }
        log.Warning($"'{card.Name}' has {images.Count} flat images, so image slot {slot} is left out.");
        return null;
    }

    /// <summary>Scales the button to <paramref name="scale"/> and writes <paramref name="caption"/> on its label.</summary>
    public void SetUpButton(float scale, string caption)
    {
        if (Button is null)
        {
            log.Warning($"'{card.Name}' has no button.");
            return;
        }
        Button.Transform.LocalScale = new Vector3(scale);
        if (FirstLabelUnder(Button.Owner) is { } label)
        {
            label.Text = caption;
        }
        else
        {
            log.Warning($"The button of '{card.Name}' has no label.");
        }
    }

    // Walked by hand rather than with the engine's look-up, which skips everything when the page that
    // holds the grid is hidden: the cards still fill while the child looks at another page.
    private void Collect(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            switch (component)
            {
                case Label label:
                    labels.Add(label);
                    break;
                case FlatImage image:
                    images.Add(image);
                    break;
                case Button button when Button is null:
                    Button = button;
                    break;
                case RawImage raw when Picture is null:
                    Picture = raw;
                    break;
            }
        }
        foreach (var child in node.Children)
        {
            if (child.ActiveSelf)
            {
                Collect(child);
            }
        }
    }

    private Label? FirstLabelUnder(SceneObject buttonObject)
    {
        foreach (var label in labels)
        {
            for (var node = label.Owner; node is not null; node = node.Parent)
            {
                if (node == buttonObject)
                {
                    return label;
                }
                if (node == card)
                {
                    break;
                }
            }
        }
        return null;
    }
}
