using System.Numerics;
using System.Text.Json;
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Shop;

/// <summary>
/// A shop screen headless: a canvas with the toys page shown and the clothes and orders pages hidden,
/// each with a 770 × 600 scroll view whose content, the grid container, starts 100 units taller than the
/// view; the total's two objects; the "profile", "Cart" and "OrderFailed" objects with their cue. The grids use the
/// templates of <see cref="ShopTemplates"/>, so a card is 800 × 500. Nothing runs until the first frame,
/// which starts the toy grid's first build.
/// </summary>
internal sealed class ShopStage
{
    public const string CatalogueHost = "catalogue.test";
    public const string ToysUrl = "http://catalogue.test/Tavrina_app/gettoys.php";
    public const string ClothesUrl = "http://catalogue.test/Tavrina_app/getcloth.php";
    public const string OrdersUrl = "http://catalogue.test/Tavrina_app/getorders.php";
    public const string AddOrderPrefix = "http://accounts.test/Tavrina_app/insertOrder.php?";
    public const string CancelPrefix = "http://catalogue.test/Tavrina_app/deleteOrder.php?id=";
    public const string PicturesPrefix = "http://catalogue.test/pictures/";
    public const string Cue = "YouHaveToLoginAnim";

    public const float ViewWidth = 770;
    public const float ViewHeight = 600;

    /// <summary>1 × 2 pixels, red above blue.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAACCAYAAACZgbYnAAAAEklEQVQI12P4z8Dwn4GB4f9/ABH4A/3+c3g5AAAAAElFTkSuQmCC");

    public static readonly AppSettings TestHosts = new() { AccountsHost = "accounts.test", CatalogueHost = CatalogueHost };

    private readonly Dictionary<ShopGrid, SceneObject> containers = new();
    private bool started;

    public ShopStage(IHttpClient? network = null, AppSettings? settings = null)
    {
        App = new AppHarness(scene: null, scenes: new SceneCatalogue(), settings: settings ?? TestHosts, network: network);
        // Every picture of the catalogue answers unless a test says otherwise.
        Http.Handler = url => url.StartsWith(PicturesPrefix, StringComparison.Ordinal) ? FakeResponse.Bytes(Png) : null;

        var canvas = Engine.Create("shop");
        canvas.AddComponent<Canvas>();
        Profile = CueObject(canvas, "profile");
        Cart = CueObject(canvas, "Cart");
        OrderFailed = CueObject(canvas, "OrderFailed");

        ToysPage = Engine.Create("toys page", canvas.Transform);
        ClothesPage = Engine.Create("clothes page", canvas.Transform);
        OrdersPage = Engine.Create("orders page", canvas.Transform);
        ClothesPage.SetActive(false);
        OrdersPage.SetActive(false);

        Toys = Grid<GetToys>(ToysPage, ShopGrid.Toys, "toys grid", out var toysScroll);
        Toys.itemTemplate = ShopTemplates.ToyCard();
        Toys.scroll = toysScroll;

        Clothes = Grid<GetClothes>(ClothesPage, ShopGrid.Clothes, "clothes grid", out var clothesScroll);
        Clothes.itemTemplate = ShopTemplates.GarmentCard();
        Clothes.scroll = clothesScroll;

        Orders = Grid<GetOrders>(OrdersPage, ShopGrid.Orders, "orders grid", out var ordersScroll);
        Orders.itemTemplate = ShopTemplates.OrderRow();
        Orders.scroll = ordersScroll;
        Orders.toysPage = ToysPage;
        Orders.clothesPage = ClothesPage;
        Orders.ordersPage = OrdersPage;
        TotalCaption = Engine.Create("total caption", canvas.Transform);
        TotalCaption.AddComponent<Label>().Text = "المجموع";
        TotalCaption.SetActive(false);
        Total = Engine.Create("total", canvas.Transform);
        Orders.count = Total.AddComponent<Label>();
        Total.SetActive(false);
        Orders.countTxt = TotalCaption;
        Orders.theCountTxt = Total;
    }

    public AppHarness App { get; }

    public Engine Engine => App.Engine;

    public FakeHttpClient Http => App.Http;

    public Log Log => Engine.Log;

    public GetToys Toys { get; }

    public GetClothes Clothes { get; }

    public GetOrders Orders { get; }

    public SceneObject ToysPage { get; }

    public SceneObject ClothesPage { get; }

    public SceneObject OrdersPage { get; }

    public SceneObject TotalCaption { get; }

    public SceneObject Total { get; }

    public Animator Profile { get; }

    public Animator Cart { get; }

    /// <summary>The bubble that says an order was not added.</summary>
    public Animator OrderFailed { get; }

    public int Vibrations => ((RecordingVibration)Engine.Vibration).Count;

    public string TotalText => Orders.count!.Text;

    public void SignIn(string email = "lina@example.com", string password = "kite-and-moon")
    {
        App.Preferences.SetString(Registration.EmailKey, email);
        App.Credentials.Set(Registration.PasswordEntry, password);
    }

    /// <summary>The first frame starts the toy grid's build; later ones let the builds go on.</summary>
    /// <summary>A grown-up opens the gate, so the cart and cancel buttons act at once.</summary>
    public void PassGate() => App.PassGate();

    public void Frame(int count = 1)
    {
        App.Frame(count);
        started = true;
    }

    /// <summary>Enough frames for a build of a few records whose answers come at once.</summary>
    public void Settle() => Frame(40);

    /// <summary>Builds a list as the shop does: the toys at the first frame, the clothes on reload from their tab, the orders when the page opens.</summary>
    public void Build(ShopGrid grid)
    {
        if (!started)
        {
            Frame();
            if (grid == ShopGrid.Toys)
            {
                return;
            }
        }
        Rebuild(grid);
    }

    public void Rebuild(ShopGrid grid)
    {
        switch (grid)
        {
            case ShopGrid.Toys:
                ShowCatalogue(ToysPage);
                Toys.reload();
                break;
            case ShopGrid.Clothes:
                ShowCatalogue(ClothesPage);
                Clothes.reload();
                break;
            default:
                SignIn();
                Orders.areYouIn();
                break;
        }
    }

    public SceneObject Container(ShopGrid grid) => containers[grid];

    public UiRect ContainerRect(ShopGrid grid) => containers[grid].GetComponent<UiRect>()!;

    public List<SceneObject> Cards(ShopGrid grid) => grid switch
    {
        ShopGrid.Toys => Toys.Ready,
        ShopGrid.Clothes => Clothes.Ready,
        _ => Orders.Ready,
    };

    public static string ListUrl(ShopGrid grid) => grid switch
    {
        ShopGrid.Toys => ToysUrl,
        ShopGrid.Clothes => ClothesUrl,
        _ => OrdersUrl,
    };

    /// <summary>Answers the grid's list with <paramref name="count"/> plain records, numbered from 1.</summary>
    public void List(ShopGrid grid, int count) => Http.Respond(ListUrl(grid), Body(grid, count));

    public static string Body(ShopGrid grid, int count)
    {
        var numbers = Enumerable.Range(1, count).ToArray();
        return grid switch
        {
            ShopGrid.Toys => ToyList(numbers.Select(Toy).ToArray()),
            ShopGrid.Clothes => GarmentList(numbers.Select(n => Garment(n)).ToArray()),
            _ => OrderList(numbers.Select(n => Order(n)).ToArray()),
        };
    }

    public static Toy Toy(int n) => new()
    {
        code = "T-" + n,
        price = (10 * n).ToString(),
        description = "لعبة رقم " + n,
        image = PicturesPrefix + "toy" + n + ".png",
        id = n.ToString(),
    };

    public static Clothe Garment(int n, string size = "M") => new()
    {
        price = (10 * n).ToString(),
        description = "قميص رقم " + n,
        image = PicturesPrefix + "garment" + n + ".png",
        code = "C-" + n,
        size = size,
        id = n.ToString(),
    };

    public static Order Order(int n, string price = "") => new()
    {
        price = price == "" ? (10 * n).ToString() : price,
        description = "طلب رقم " + n,
        image = PicturesPrefix + "order" + n + ".png",
        orderID = n + "T",
        id = (40 + n).ToString(),
    };

    public static string ToyList(params Toy[] toys) => JsonSerializer.Serialize(toys);

    public static string GarmentList(params Clothe[] clothes) => JsonSerializer.Serialize(clothes);

    public static string OrderList(params Order[] orders) => JsonSerializer.Serialize(orders);

    public static Label Slot(SceneObject card, int slot) => card.Find("text " + slot)!.GetComponent<Label>()!;

    public static string[] Texts(SceneObject card, int slots) => Enumerable.Range(0, slots).Select(s => Slot(card, s).Text).ToArray();

    public static SceneObject Placeholder(SceneObject card) => card.Find("placeholder")!;

    public static ITexture? Picture(SceneObject card) => card.Find("picture")!.GetComponent<RawImage>()!.Texture;

    public static Button Button(SceneObject card) => card.Find("button")!.GetComponent<Button>()!;

    /// <summary>What the shop's tabs do: one catalogue page shown, the other one, the orders page and the total hidden.</summary>
    public void ShowCatalogue(SceneObject page)
    {
        foreach (var other in new[] { ToysPage, ClothesPage, OrdersPage, TotalCaption, Total })
        {
            other.SetActive(other == page);
        }
    }

    public int Requests(string url) => Http.RequestedUrls.Count(u => u == url);

    private static Animator CueObject(SceneObject canvas, string name)
    {
        var animator = canvas.CreateChild(name).AddComponent<Animator>();
        animator.AddState(new AnimationClip(Cue, 0.5f, static (_, _) => { }));
        return animator;
    }

    private T Grid<T>(SceneObject page, ShopGrid grid, string name, out ScrollView scroll)
        where T : Component, new()
    {
        var view = Engine.Create(name + " view", page.Transform);
        var viewRect = view.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(ViewWidth, ViewHeight), new Vector2(ViewWidth, ViewHeight) / 2);
        scroll = view.AddComponent<ScrollView>();
        var container = Engine.Create(name, view.Transform);
        var rect = container.AddComponent<UiRect>().Stretch(Vector2.Zero, Vector2.One, new Vector2(0, -50), new Vector2(0, 50));
        scroll.Viewport = viewRect;
        scroll.Content = rect;
        containers[grid] = container;
        return container.AddComponent<T>();
    }
}
