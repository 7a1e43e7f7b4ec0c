using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;
using Tavrina.Testing;

namespace Tavrina.Benchmarks;

/// <summary>
/// A build of the toy grid with 100, 1,000 or 10,000 records, pictures aside: the list answers at once, and a
/// picture request either never answers (the build stops at the first card's picture) or fails at once (every
/// card is filled, one frame per card). Each build shows the cards of the build before it again, each given
/// its template's state back, as the shop's lists do.
/// </summary>
[MemoryDiagnoser]
public class GridBuildBenchmark
{
    [Params(100, 1_000, 10_000)]
    public int Records { get; set; }

    private const float FrameSeconds = 1 / 60f;
    private const string CatalogueHost = "catalogue.bench";

    private Engine engine = null!;
    private GetToys toys = null!;

    [GlobalSetup(Target = nameof(CardsMadeAndFirstCardFilled))]
    public void SetUpSilentPictures() => SetUp(picturesAnswer: false);

    [GlobalSetup(Target = nameof(EveryCardFilled))]
    public void SetUpFailingPictures() => SetUp(picturesAnswer: true);

    /// <summary>The list parsed, every card made (or given back) placed and named, the first one filled, up to its picture's wait.</summary>
    [Benchmark]
    public int CardsMadeAndFirstCardFilled()
    {
        toys.reload();
        engine.Step(FrameSeconds);
        return toys.Ready.Count;
    }

    /// <summary>The whole build with pictures that fail at once: every card's texts written, its placeholder hidden.</summary>
    [Benchmark]
    public int EveryCardFilled()
    {
        toys.reload();
        for (var frame = 0; frame <= Records + 1; frame++)
        {
            engine.Step(FrameSeconds);
        }
        return toys.Ready.Count;
    }

    private void SetUp(bool picturesAnswer)
    {
        var settings = new AppSettings { CatalogueHost = CatalogueHost };
        var http = new ListOnlyHttpClient(BackendProtocol.ToyListUrl(settings), ToyList(), picturesAnswer);
        engine = new Engine(services: new TestServices { Http = http, Settings = settings });

        var canvas = engine.Create("shop");
        canvas.AddComponent<Canvas>();
        var view = engine.Create("toys view", canvas.Transform);
        var viewRect = view.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(770, 600), new Vector2(385, 300));
        var scroll = view.AddComponent<ScrollView>();
        var container = engine.Create("toys grid", view.Transform);
        scroll.Viewport = viewRect;
        scroll.Content = container.AddComponent<UiRect>().Fill();
        toys = container.AddComponent<GetToys>();
        toys.itemTemplate = ToyCard();
        toys.scroll = scroll;

        // The first frame runs the screen's own first build; the benchmark's builds replace its cards.
        engine.Step(FrameSeconds);
        EveryCardFilled();
        var filled = toys.Ready.Count(card => card.Find("placeholder") is { ActiveSelf: false });
        if (toys.Ready.Count != Records || (picturesAnswer && filled != Records))
        {
            throw new InvalidOperationException($"The grid built {toys.Ready.Count} cards and filled {filled}, not {Records}.");
        }
    }

    private string ToyList() => JsonSerializer.Serialize(Enumerable.Range(1, Records).Select(n => new Toy
    {
        code = "T-" + n,
        price = (5 * n).ToString(),
        description = "لعبة خشبية ملونة للأطفال رقم " + n,
        image = "http://" + CatalogueHost + "/pictures/toy" + n + ".png",
        id = n.ToString(),
    }));

    /// <summary>A card as the shop's templates lay it out: 9 text slots, 4 flat images, the picture, the button with its label.</summary>
    private static SceneObject ToyCard()
    {
        var card = new SceneObject("toy card");
        card.AddComponent<UiRect>().SizeDelta = new Vector2(400, 300);
        card.AddComponent<FlatImage>();
        var labels = new Label[9];
        for (var slot = 0; slot < labels.Length; slot++)
        {
            labels[slot] = card.CreateChild("text " + slot).AddComponent<Label>();
        }
        foreach (var name in new[] { "frame", "ribbon", "placeholder" })
        {
            card.CreateChild(name).AddComponent<FlatImage>();
        }
        card.CreateChild("picture").AddComponent<RawImage>();
        var button = card.CreateChild("button");
        button.CreateChild("caption").AddComponent<Label>();
        var ordering = card.AddComponent<AddToOrders>();
        ordering.orderID = labels[5];
        ordering.image = labels[6];
        ordering.desc = labels[7];
        ordering.price = labels[8];
        button.AddComponent<Button>().Bind(ordering, nameof(AddToOrders.addOrder));
        return card;
    }

    /// <summary>Answers the list at once; a picture never, or at once with a failure.</summary>
    private sealed class ListOnlyHttpClient(string listUrl, string listBody, bool picturesAnswer) : IHttpClient
    {
        private readonly byte[] list = Encoding.UTF8.GetBytes(listBody);

        public HttpRequest Get(string url, BodyLimit limit)
        {
            var request = new HttpRequest(url);
            if (url == listUrl)
            {
                request.Respond(200, list);
            }
            else if (picturesAnswer)
            {
                request.Fail("no pictures in this run");
            }
            return request;
        }
    }
}
