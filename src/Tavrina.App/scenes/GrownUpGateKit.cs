using System.Numerics;
using Tavrina.App.Shell;
using Tavrina.Art;
using Tavrina.Art.Selfie;
using Tavrina.Platform;

namespace Tavrina.App.Scenes;

/// <summary>
/// The panel that asks a grown-up before a guarded button goes on: Tavrina with a grown-up, the request to
/// fetch one, the digits to press in words, the slots of what was pressed and a big keypad. Built last on
/// a scene's canvas, so it stands over everything else.
/// </summary>
public static class GrownUpGateKit
{
    public const string GateName = "GrownUpGate";

    private static readonly Rgba[] KeyColours = [Palette.Sea, Palette.Pink, Palette.Grass, Palette.Orange, Palette.Grape];

    /// <param name="carouselSwipe">The home carousel's swipes, held while the panel is open.</param>
    public static GrownUpGate Build(SceneObject canvas, Swipe? carouselSwipe = null)
    {
        // The host stays active, so guarded buttons find the gate while its panel is hidden.
        var host = UiKit.Node(canvas, GateName);
        var gate = host.AddComponent<GrownUpGate>();
        gate.carouselSwipe = carouselSwipe;

        var panel = UiKit.Node(host, "Panel");
        // The dim takes every press, so nothing under the panel can be tapped meanwhile.
        UiKit.Panel(panel, "Dim", Palette.Ink.WithAlpha(210));
        var card = UiKit.Panel(panel, "Card", Palette.Cream, null, ImageShape.RoundedRectangle, 60);
        card.BorderWidth = 12;
        card.BorderColour = Palette.Sun;
        card.CatchesPointer = false;

        var info = Info(card.Owner, gate);
        var keypad = Keypad(card.Owner, gate);
        UiKit.IconButton(card.Owner, "CloseButton", SelfieIcons.Close, Palette.Coral, gate, nameof(GrownUpGate.Close),
            r => r.Place(new Vector2(0, 1), new Vector2(130, 130), new Vector2(30, -30)));

        var layout = panel.AddComponent<GrownUpGateLayout>();
        layout.card = card.Owner;
        layout.info = info;
        layout.keypad = keypad;

        gate.panel = panel;
        panel.SetActive(false);
        return gate;
    }

    private static SceneObject Info(SceneObject card, GrownUpGate gate)
    {
        var info = UiKit.Node(card, "Info");
        UiKit.Picture(info, "Picture", Icons.AskAGrownUp, Row(0, 300));
        UiKit.Text(info, "AskLine", "اطلب من أحد الكبار أن يساعدك", 58, Palette.Grape, Row(310, 90));
        var question = UiKit.LiveText(info, "Question", 72, Palette.Magenta, Row(420, 120));
        gate.question = question;

        var slots = UiKit.Node(info, "Slots", Row(565, 150));
        for (var i = 0; i < GrownUpGate.AnswerLength; i++)
        {
            // The first digit on the right, under the first word of the question.
            var x = (1 - i) * 170f;
            var slot = UiKit.Panel(slots, "Slot" + (i + 1), Rgba.White, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(x, 0)), ImageShape.Ellipse);
            slot.BorderWidth = 8;
            slot.BorderColour = Palette.Grape;
            slot.CatchesPointer = false;
            var digit = UiKit.LiveText(slot.Owner, "Digit", 96, Palette.Ink, r => r.Fill(10));
            digit.ShapeArabic = false;
            gate.slots.Add(digit);
        }

        var notRight = UiKit.Text(info, "NotRight", "لم يكن هذا صحيحا، جرب مرة أخرى", 48, Palette.Coral, Row(730, 80));
        notRight.Owner.SetActive(false);
        gate.notRight = notRight.Owner;
        return info;
    }

    /// <summary>Ten digit keys as a telephone has them: 1 to 9 in rows of three from the top left, 0 in the middle below.</summary>
    private static SceneObject Keypad(SceneObject card, GrownUpGate gate)
    {
        var keypad = UiKit.Node(card, "Keypad");
        for (var digit = 0; digit <= 9; digit++)
        {
            var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            var min = new Vector2(column / 3f, 1 - ((row + 1) / 4f));
            var max = new Vector2((column + 1) / 3f, 1 - (row / 4f));
            var key = UiKit.BigButton(keypad, "Key" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyColours[digit % KeyColours.Length], null, "",
                r => r.Stretch(min, max, new Vector2(14, 24), new Vector2(-14, -10)), 110);
            key.Bind(gate, nameof(GrownUpGate.Press), digit);
        }
        return keypad;
    }

    /// <summary>A full-width row of the information, <paramref name="top"/> units below its upper edge.</summary>
    private static Action<UiRect> Row(float top, float height) =>
        r => r.Stretch(new Vector2(0, 1), Vector2.One, new Vector2(0, -top - height), new Vector2(0, -top));
}
