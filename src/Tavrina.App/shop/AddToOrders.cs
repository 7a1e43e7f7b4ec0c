using System.Collections;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Net;

namespace Tavrina.App.Shop;

/// <summary>
/// The add-to-cart button of one catalogue card: sends the card's product to the server as a new order,
/// for a signed-in child only. Its four labels are the card's own carrier slots, which the grid build
/// fills with the values exactly as listed.
/// </summary>
public sealed class AddToOrders : Component
{
    /// <summary>The order reference: the product's id followed by "T" or "C".</summary>
    public Label? orderID;

    /// <summary>The description as listed, not shaped.</summary>
    public Label? desc;

    /// <summary>The picture's address.</summary>
    public Label? image;

    /// <summary>The price without " nis".</summary>
    public Label? price;

    // The order on its way: a tap meanwhile would send the same order again.
    private bool sending;

    /// <summary>The button's operation: orders for a signed-in child once a grown-up has said yes, or gives the login prompt.</summary>
    public void addOrder()
    {
        if (!Registration.IsSignedIn(Engine))
        {
            ShopCues.LoginPrompt(Engine);
            return;
        }
        if (sending)
        {
            return;
        }
        GrownUpGate.Guard(Engine, () =>
        {
            if (!sending)
            {
                StartRoutine(insert());
            }
        });
    }

    /// <summary>
    /// Sends the add-order request with the slots' texts as they are now; "Done" plays the cart's cue, and any
    /// other outcome the bubble that says the order was not added.
    /// </summary>
    public IEnumerator insert()
    {
        sending = true;
        var button = Owner.Find("Button")?.GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = false;
        }
        try
        {
            foreach (var step in Send())
            {
                yield return step;
            }
        }
        finally
        {
            sending = false;
            if (button is not null)
            {
                button.Interactable = true;
            }
        }
    }

    protected override void RestoreFrom(Component original, Func<object, object> map)
    {
        var ordering = (AddToOrders)original;
        orderID = Mapped(ordering.orderID);
        desc = Mapped(ordering.desc);
        image = Mapped(ordering.image);
        price = Mapped(ordering.price);
        sending = false;

        Label? Mapped(Label? label) => label is null ? null : (Label)map(label);
    }

    private IEnumerable<object?> Send()
    {
        var request = Engine.Http.Get(BackendProtocol.AddOrderUrl(
            Engine.Settings,
            price?.Text ?? "",
            image?.Text ?? "",
            orderID?.Text ?? "",
            desc?.Text ?? ""), BodyLimit.ShortText);
        yield return request;
        if (request.Error != "")
        {
            Engine.Log.Warning("The order was not added: " + request.Error);
            ShopCues.OrderFailed(Engine);
            yield break;
        }
        Engine.Log.Info(request.Text);
        if (BackendProtocol.IsOrderStored(request.Text))
        {
            ShopCues.CartConfirmation(Engine);
        }
        else
        {
            ShopCues.OrderFailed(Engine);
        }
    }
}
