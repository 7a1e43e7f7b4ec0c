using System.Collections;
using System.Globalization;
using Tavrina.App.Shell;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Shop;

/// <summary>
/// The order list on its container: <see cref="areYouIn"/> opens the orders page for a signed-in child and
/// lists the orders with their pictures, built like the catalogue grids; the total of their prices is
/// written once the last row's picture has been handled. Each row's cancel button cancels its order, and
/// the list is built again 2 seconds after the server has answered.
/// </summary>
/// <remarks>
/// Text slots of the row: 0 "price" caption, 1 price with " nis", 2 shaped description, 3 the order
/// reference, 4 the order's id, which the cancel button sends. Image slot 3 is the picture's placeholder.
/// </remarks>
public sealed class GetOrders : Component
{
    public const int PlaceholderSlot = 3;

    /// <summary>The text slot holding the order's id, the argument of the row's cancel button.</summary>
    public const int IdSlot = 4;

    /// <summary>Game seconds between the server's answer to a cancel and the new list.</summary>
    public const float RebuildDelay = 2;

    private const int StartVerticalOffset = 110;
    private const int StartHeightCorrection = -280;
    private const int HeightGrowthPerRow = 160;
    private const int VerticalOffsetStep = 30;

    public SceneObject? itemTemplate;
    public ScrollView? scroll;

    public List<string> ordersPrices = [];
    public List<string> ordersDesc = [];
    public List<string> ordersImages = [];
    public List<string> ordersIds = [];
    public List<string> ids = [];

    public Orders? theOrder;
    public SceneObject? newItem;
    public List<SceneObject> Ready = [];
    public int itemCount = 1;
    public int columnCount = 1;

    /// <summary>The vertical offset of the fourth and later rows.</summary>
    public int ordersAlignmentNotHd;

    /// <summary>The correction added to the container's height.</summary>
    public int ordersScrollHeightAlignmentNotHd;

    public SceneObject? ordersPage;
    public SceneObject? clothesPage;
    public SceneObject? toysPage;
    public SceneObject? countTxt;
    public SceneObject? theCountTxt;

    /// <summary>The total: the sum of the listed prices followed by " nis".</summary>
    public Label? count;

    /// <summary>The running sum of the listed prices.</summary>
    public int theCount;

    /// <summary>The last order-list body, trimmed.</summary>
    public string? result;

    /// <summary>What the page shows while the list has no rows: waiting, empty or failed.</summary>
    public ListStatus? status;

    /// <summary>What the total shows from the start of a build until the total is written.</summary>
    public const string TotalWhileWaiting = "…";

    private readonly CardShelf shelf = new();
    private Routine? build;

    /// <summary>Opens the orders page and builds the list for a signed-in child, or gives the login prompt.</summary>
    public void areYouIn()
    {
        if (!Registration.IsSignedIn(Engine))
        {
            ShopCues.LoginPrompt(Engine);
            return;
        }
        ordersPage?.SetActive(true);
        clothesPage?.SetActive(false);
        toysPage?.SetActive(false);
        countTxt?.SetActive(true);
        theCountTxt?.SetActive(true);
        Rebuild();
    }

    /// <summary>The order-list build.</summary>
    public IEnumerator getorders()
    {
        ordersAlignmentNotHd = StartVerticalOffset;
        // The rows go out of sight until the list answers; the answer shows them again with the new orders.
        shelf.Keep(Ready, itemTemplate);
        clear();

        status?.ShowWaiting();
        if (count is not null)
        {
            count.Text = TotalWhileWaiting;
        }
        var request = Engine.Http.Get(BackendProtocol.OrderListUrl(Engine.Settings), BodyLimit.List);
        yield return request;
        if (request.Error != "")
        {
            status?.ShowFailed(ListStatus.TroubleOf(request));
        }
        else
        {
            result = request.Text.Trim();
            if (!BackendProtocol.TryParseOrders(request.Text, Engine.Log, out var parsed))
            {
                // An unreadable list shows no total at all, not a misleading 0.
                if (count is not null)
                {
                    count.Text = "";
                }
                status?.ShowFailed(ListTrouble.BadAnswer);
                shelf.DropRest();
                yield break;
            }
            theOrder = parsed;
            foreach (var order in parsed.order)
            {
                ordersDesc.Add(order.description);
                ordersPrices.Add(order.price);
                ordersImages.Add(order.image);
                ordersIds.Add(order.orderID);
                ids.Add(order.id);
            }
        }

        itemCount = BackendProtocol.IsEmptyOrderList(request.Text) ? 0 : ordersPrices.Count;
        Engine.Log.Info(itemCount.ToString(CultureInfo.InvariantCulture));
        if (request.Error == "")
        {
            if (itemCount > 0)
            {
                status?.Hide();
            }
            else
            {
                status?.ShowEmpty();
            }
        }
        if (itemCount > 0 && CatalogueGrid.TryMeasure(Owner, itemTemplate, columnCount, Engine.Log, out var cardSize))
        {
            var n = itemCount;
            ordersScrollHeightAlignmentNotHd += HeightGrowthPerRow * n;
            CatalogueGrid.SetExtraHeight(Owner, cardSize.Y * n + ordersScrollHeightAlignmentNotHd);
            CatalogueGrid.MakeCards(this, itemTemplate!, shelf, scroll, n, columnCount, cardSize, VerticalOffset, Ready, row => newItem = row);

            var pictures = new ListPictures();
            for (var t = 0; t < Ready.Count; t++)
            {
                var slots = CardSlots.Of(Ready[t], Engine.Log);
                slots.SetUpButton(CatalogueGrid.ButtonScale, CatalogueGrid.CancelCaption);
                slots.Write(0, CatalogueGrid.PriceCaption);
                slots.Write(1, ordersPrices[t] + CatalogueGrid.PriceSuffix);
                slots.Write(2, ArabicShaper.Fix(ordersDesc[t]));
                slots.Write(3, ordersIds[t]);
                slots.Write(IdSlot, ids[t]);
                if (slots.Button is { } cancel && slots.Text(IdSlot) is { } idLabel)
                {
                    cancel.Bind(this, nameof(dropOrder), idLabel);
                }
                theCount = CatalogueGrid.AddToTotal(theCount, CatalogueGrid.PriceForTotal(ordersPrices[t]));
                if (pictures.Show(Engine, slots, ordersImages[t], PlaceholderSlot) is { } wait)
                {
                    yield return wait;
                }
            }
        }
        shelf.DropRest();

        if (count is not null)
        {
            count.Text = theCount.ToString(CultureInfo.InvariantCulture) + CatalogueGrid.PriceSuffix;
        }
    }

    /// <summary>
    /// The cancel button of a row: cancels the order whose id the label holds, once a grown-up has said yes. The
    /// id is taken at the tap, as the list may be built again meanwhile.
    /// </summary>
    public void dropOrder(Label id)
    {
        var order = id.Text;
        GrownUpGate.Guard(Engine, () => StartRoutine(drop(order)));
    }

    /// <summary>Sends the cancel request; once the server has answered, the list is built again after 2 seconds.</summary>
    public IEnumerator drop(string id)
    {
        var request = Engine.Http.Get(BackendProtocol.CancelOrderUrl(Engine.Settings, id), BodyLimit.ShortText);
        yield return request;
        if (request.Error != "")
        {
            yield break;
        }
        Engine.Log.Info(request.Text);
        yield return new WaitSeconds(RebuildDelay);
        Rebuild();
    }

    /// <summary>Empties the list: the rows of the last build, the total and the member lists.</summary>
    public void clear()
    {
        ordersScrollHeightAlignmentNotHd = StartHeightCorrection;
        CatalogueGrid.DestroyCards(Ready);
        if (count is not null)
        {
            count.Text = "";
        }
        theCount = 0;
        ordersPrices.Clear();
        ordersDesc.Clear();
        ordersImages.Clear();
        ordersIds.Clear();
        ids.Clear();
    }

    protected override void OnStart()
    {
        ordersAlignmentNotHd = StartVerticalOffset;
        ordersScrollHeightAlignmentNotHd = StartHeightCorrection;
    }

    private void Rebuild() => build = CatalogueGrid.Restart(this, build, getorders());

    // 50, 80 and 110 for the first three rows, then 30 more for each later one.
    private float VerticalOffset(int k) => k switch
    {
        1 => 50,
        2 => 80,
        3 => 110,
        _ => ordersAlignmentNotHd += VerticalOffsetStep,
    };
}
