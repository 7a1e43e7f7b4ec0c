/*
 * Checks how the toy, clothes and order grids turn a downloaded list into cards: where the cards
 * stand, what they show, and how their pictures arrive over several frames. A test first sets the
 * answers on the stage's fake HTTP, then calls Build or Rebuild, and then advances time with
 * Settle or Frame before it looks at the cards. Nothing appears without those frames, so
 * assertions placed between them observe half-loaded states on purpose. FramesToAnswer sets how
 * long each answer takes and so decides which of these states can be seen.
 */
using System.Numerics;
using Tavrina.App.Shop;
using Tavrina.Art;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Text;

namespace Tavrina.App.Tests.Shop;

/// <summary>
/// The catalogue grids and the order list built on the stage's 770-unit-wide container with 400 × 300
/// templates, so every card is 800 × 500 (770 + 30 wide, 300 × 2 − 100 high) and starts 38 units left
/// of the container's left edge (−385 − 38).
/// </summary>
public sealed class GridTests
{
    private const float CardWidth = 800;
    private const float CardHeight = 500;
    private const float CardLeft = -423;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row starts with its
    /// own stage, empty of cards, requests and log lines.
    /// </summary>
    private readonly ShopStage stage = new();

    /// <summary>The grid, its record count, the container's extra height and each card's lower edge from the top card down.</summary>
    public static TheoryData<ShopGrid, int, float, float[]> Layouts => new()
    {
        // One or two catalogue records add no height: the container takes its parent's height, 600.
        { ShopGrid.Toys, 1, 0, [-150] },
        { ShopGrid.Toys, 2, 0, [-150, -620] },
        // 3 × 500 − 270, and offsets 50, 80, 110.
        { ShopGrid.Toys, 3, 1230, [465, -5, -475] },
        // 4 × 500 − 260, then 140 for the fourth card.
        { ShopGrid.Toys, 4, 1740, [720, 250, -220, -690] },
        { ShopGrid.Toys, 5, 2250, [975, 505, 35, -435, -905] },
        { ShopGrid.Clothes, 1, 0, [-160] },
        { ShopGrid.Clothes, 2, 0, [-160, -670] },
        // 3 × 500 − 255, and offsets 40, 30, 20.
        { ShopGrid.Clothes, 3, 1245, [462.5f, -47.5f, -557.5f] },
        // 5 × 500 − 205, then 10 and 0 for the fourth and fifth cards.
        { ShopGrid.Clothes, 5, 2295, [987.5f, 477.5f, -32.5f, -542.5f, -1052.5f] },
        // Orders grow by 160 a row from the first on: 500 + 160 − 280.
        { ShopGrid.Orders, 1, 380, [40] },
        { ShopGrid.Orders, 2, 1040, [370, -100] },
        { ShopGrid.Orders, 4, 2360, [1030, 560, 90, -380] },
    };

    /// <summary>
    /// For three toys the extra 1230 makes the container 600 + 1230 = 1830 high, with its top edge
    /// at 915. The first lower edge, 465, is 450 below that, so a 500-high card reaches 50 above
    /// the top, which is the first offset in the table. The following cards step down by 470 for
    /// toys and orders and by 510 for clothes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cards_stack_from_the_top_and_the_container_grows_to_reach_them(ShopGrid grid, int count, float extraHeight, float[] lowerEdges)
    {
        stage.List(grid, count);

        stage.Build(grid);
        stage.Settle();

        var container = stage.ContainerRect(grid);
        // The extra height is split evenly between both ends, so the container grows around its
        // centre: 1230 becomes −615 below and +615 above.
        Assert.Equal(new Vector2(0, -extraHeight / 2), container.OffsetMin);
        Assert.Equal(new Vector2(0, extraHeight / 2), container.OffsetMax);
        var cards = stage.Cards(grid);
        Assert.Equal(lowerEdges, cards.Select(c => c.GetComponent<UiRect>()!.OffsetMin.Y));
        foreach (var card in cards)
        {
            var rect = card.GetComponent<UiRect>()!;
            Assert.Equal(CardLeft, rect.OffsetMin.X);
            Assert.Equal(rect.OffsetMin + new Vector2(CardWidth, CardHeight), rect.OffsetMax);
            // Scale is applied apart from the offsets. An 800 × 500 card at 0.9 covers 720 × 450
            // of the container, which is why cards placed 470 apart still leave a gap of 20.
            Assert.Equal(new Vector3(0.9f), card.Transform.LocalScale);
            Assert.Equal(new Vector3(0.1f), ShopStage.Button(card).Transform.LocalScale);
            Assert.Same(stage.Container(grid), card.Parent);
        }
    }

    /// <summary>
    /// The first number counts down from the record count and the second counts up from 1, so the
    /// pair adds up to the count plus one: (3,1), (2,2), (1,3) from the top.
    /// </summary>
    [Theory]
    [InlineData(ShopGrid.Toys, "toys grid")]
    [InlineData(ShopGrid.Clothes, "clothes grid")]
    [InlineData(ShopGrid.Orders, "orders grid")]
    public void Three_cards_are_named_from_the_top_down(ShopGrid grid, string container)
    {
        stage.List(grid, 3);

        stage.Build(grid);
        stage.Settle();

        Assert.Equal(
            [container + " item at (3,1)", container + " item at (2,2)", container + " item at (1,3)"],
            stage.Cards(grid).Select(c => c.Name));
    }

    [Theory]
    [InlineData(ShopGrid.Toys)]
    [InlineData(ShopGrid.Clothes)]
    [InlineData(ShopGrid.Orders)]
    public void A_second_build_places_every_card_where_the_first_placed_it(ShopGrid grid)
    {
        stage.List(grid, 5);
        stage.Build(grid);
        stage.Settle();
        // The snapshot includes the container's own offsets, so a second build that added its
        // extra height to the first one's would be caught as well as a moved card.
        var first = Layout(grid);

        stage.Rebuild(grid);
        stage.Settle();

        Assert.Equal(first, Layout(grid));
        Assert.Equal(5, stage.Container(grid).Children.Count());
    }

    /// <summary>
    /// Follows the card objects themselves through a rebuild from three records to two: hidden
    /// while the list is awaited, then reused from the top, with the surplus one destroyed. A
    /// reused card has to look like the untouched template until its own turn to be filled comes.
    /// </summary>
    [Theory]
    [InlineData(ShopGrid.Toys)]
    [InlineData(ShopGrid.Clothes)]
    [InlineData(ShopGrid.Orders)]
    public void A_rebuilt_list_shows_its_cards_again_as_new_ones_until_each_is_filled(ShopGrid grid)
    {
        stage.List(grid, 3);
        stage.Build(grid);
        stage.Settle();
        var before = stage.Cards(grid).ToArray();
        var template = grid switch
        {
            ShopGrid.Toys => stage.Toys.itemTemplate!,
            ShopGrid.Clothes => stage.Clothes.itemTemplate!,
            _ => stage.Orders.itemTemplate!,
        };
        stage.List(grid, 2);
        // Slow answers keep the rebuild waiting, so the next frame shows the state before the new
        // list has arrived.
        stage.Http.FramesToAnswer = 5;

        stage.Rebuild(grid);
        stage.Frame();
        Assert.All(before, card => Assert.False(card.ActiveInHierarchy));
        while (stage.Cards(grid).Count == 0)
        {
            stage.Frame();
        }

        var cards = stage.Cards(grid);
        Assert.Equal(before[..2], cards);
        Assert.True(before[2].IsDestroyed);
        // The second card is compared because it is still waiting for the first card's picture, so
        // nothing has been written to it yet. Any text, picture or click binding left from its
        // earlier use would differ from the template.
        Assert.Equal(Look(template), Look(cards[1]));
        stage.Settle();
        Assert.All(cards, card => Assert.NotEqual("", ShopStage.Slot(card, 1).Text));
        Assert.All(cards, card => Assert.False(ShopStage.Placeholder(card).ActiveSelf));
        // A reused button must end with one binding. If the old one were kept, a single click
        // would act twice.
        Assert.All(cards, card => Assert.Single(ShopStage.Button(card).Bindings));
        Assert.Equal(cards, stage.Container(grid).Children);
    }

    [Fact]
    public void A_toy_card_shows_the_record_and_carries_its_values_as_listed()
    {
        const string description = "دمية 25 سم";
        stage.Http.Respond(ShopStage.ToysUrl, ShopStage.ToyList(new Toy { code = "A-25", price = "30", description = description, image = ShopStage.PicturesPrefix + "doll.png", id = "7" }));

        stage.Build(ShopGrid.Toys);
        stage.Settle();

        var card = Assert.Single(stage.Toys.Ready);
        // The slots are read in order. The first five are the visible texts, shaped for Arabic
        // where needed; the last four hold the order reference, picture address, description and
        // price as plain values. The price therefore appears twice, as "30 nis" and as "30".
        Assert.Equal(
            [ArabicShaper.Fix("كود رقم:"), "A-25", ArabicShaper.Fix("السعر:"), "30 nis", ArabicShaper.Fix(description), "7T", ShopStage.PicturesPrefix + "doll.png", description, "30"],
            ShopStage.Texts(card, 9));
        // Shaping turns the digits 25 into ٢٥ for display. Slot 7 has to keep the description as
        // it was listed, with its Western digits.
        Assert.Contains("٢٥", ShopStage.Slot(card, 4).Text);
        Assert.DoesNotContain("25", ShopStage.Slot(card, 4).Text);
        Assert.Contains("25", ShopStage.Slot(card, 7).Text);
        Assert.Equal(ArabicShaper.Fix("أضف إلى السلة"), Caption(card));
        // The text in the template's switched-off part is left as it was, so filling the slots
        // does not spill over into it.
        Assert.Equal("badge", card.Find("switched-off badge/badge text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_garment_card_shows_the_record_and_carries_its_values_as_listed()
    {
        const string description = "فستان مقاس 25";
        stage.Http.Respond(ShopStage.ClothesUrl, ShopStage.GarmentList(new Clothe { price = "45", description = description, image = ShopStage.PicturesPrefix + "dress.png", code = "D-9", size = "L", id = "7" }));

        stage.Build(ShopGrid.Clothes);
        stage.Settle();

        var card = Assert.Single(stage.Clothes.Ready);
        // The size caption at slot 4 and the description caption at slot 5 push the later slots
        // down by two compared with a toy: description at 6, reference at 7, and the plain values
        // up to 10. The size L itself is in none of the texts, since a marker shows it.
        Assert.Equal(
            [
                ArabicShaper.Fix("كود رقم:"), "D-9", ArabicShaper.Fix("السعر:"), "45 nis", ArabicShaper.Fix("القياس:"),
                ArabicShaper.Fix("وصف المنتج:"), ArabicShaper.Fix(description), "7C", ShopStage.PicturesPrefix + "dress.png", description, "45",
            ],
            ShopStage.Texts(card, 11));
        Assert.Contains("٢٥", ShopStage.Slot(card, 6).Text);
        Assert.Equal(ArabicShaper.Fix("أضف إلى السلة"), Caption(card));
    }

    /// <summary>
    /// The size is matched exactly, by case and spacing. A null marker name means that none of the
    /// four may show, so "xl" or an empty size leaves the card without a marker.
    /// </summary>
    [Theory]
    [InlineData("S", "size S")]
    [InlineData("M", "size M")]
    [InlineData("L", "size L")]
    [InlineData("XL", "size XL")]
    [InlineData("xl", null)]
    [InlineData("s", null)]
    [InlineData("XXL", null)]
    [InlineData(" M", null)]
    [InlineData("", null)]
    public void Only_the_four_sizes_written_exactly_show_their_marker(string size, string? shownMarker)
    {
        stage.Http.Respond(ShopStage.ClothesUrl, ShopStage.GarmentList(ShopStage.Garment(1, size)));

        stage.Build(ShopGrid.Clothes);
        stage.Settle();

        var card = Assert.Single(stage.Clothes.Ready);
        foreach (var marker in ShopTemplates.SizeMarkers)
        {
            // Markers are hidden by a scale of zero and shown by a scale of one, so the check
            // reads scale and not the active flag.
            Assert.Equal(marker == shownMarker ? Vector3.One : Vector3.Zero, card.Find(marker)!.Transform.LocalScale);
        }
    }

    /// <summary>
    /// The three rows fail at different stages: no reply, a reply with an error status, and a
    /// successful reply whose bytes cannot be decoded. All of them must end in the same card.
    /// </summary>
    public static TheoryData<string, FakeResponse> FailedPictures => new()
    {
        { "no connection", FakeResponse.Failure("connection refused") },
        { "an error status", FakeResponse.Status(404, "Not Found", "no such picture") },
        { "bytes that are no picture", FakeResponse.Text("<html>not a picture</html>") },
    };

    [Theory]
    [MemberData(nameof(FailedPictures))]
    public void A_picture_that_fails_still_hides_its_placeholder_and_the_next_card_fills(string why, FakeResponse failure)
    {
        stage.List(ShopGrid.Toys, 3);
        // Toy 1 is the top card and cards fill one after another, so its failure happens while the
        // other two still depend on the loading to go on.
        stage.Http.Respond(ShopStage.Toy(1).image, failure);

        stage.Build(ShopGrid.Toys);
        stage.Settle();

        var cards = stage.Toys.Ready;
        Assert.True(ShopStage.Picture(cards[0]) == Icons.NoPicture.Texture, $"{why}: the frame shows the no-picture picture");
        Assert.Equal("T-1", ShopStage.Slot(cards[0], 1).Text);
        Assert.All(cards, c => Assert.False(ShopStage.Placeholder(c).ActiveSelf));
        // The stage's ordinary picture is 1 wide and 2 high, so this size proves that the later
        // cards got their real picture and not the broken-picture one.
        Assert.All(cards.Skip(1), c => Assert.Equal(new Vector2(1, 2), Size(ShopStage.Picture(c))));
        Assert.Equal("T-3", ShopStage.Slot(cards[2], 1).Text);
    }

    /// <summary>The grid, the side of its square pictures, the number of cards, and how many of them show their picture.</summary>
    public static TheoryData<ShopGrid, int, int, int> OversizedPictures => new()
    {
        // Each is refused from its header: 64 megapixels, where a picture may have 4.
        { ShopGrid.Toys, 8192, 8, 0 },
        { ShopGrid.Clothes, 8192, 8, 0 },
        { ShopGrid.Orders, 8192, 8, 0 },
        // Each may be shown, but sixteen of one megapixel take the list's whole budget.
        { ShopGrid.Toys, 1024, 20, 16 },
    };

    [Theory]
    [MemberData(nameof(OversizedPictures))]
    public void Pictures_too_large_for_a_card_or_for_the_lists_budget_show_as_broken_and_the_cards_still_fill(ShopGrid grid, int side, int count, int pictured)
    {
        // The largest file comes from a shared lazy value, so the three rows that need it pack it
        // once.
        var png = side == 8192 ? LargePng.OfTheLargestSide : LargePng.Uniform(side, side);
        // Returning null for other addresses leaves the list request to the answer that List sets
        // up.
        stage.Http.Handler = url => url.StartsWith(ShopStage.PicturesPrefix, StringComparison.Ordinal) ? FakeResponse.Bytes(png) : null;
        stage.List(grid, count);

        stage.Build(grid);
        stage.Frame(4 * count + 20);

        var cards = stage.Cards(grid);
        var noPicture = Icons.NoPicture.Texture;
        // Broken cards become null here, so that the checks below can tell them from real pictures
        // by position and leave them out of the pixel sum.
        var pictures = cards.Select(ShopStage.Picture).Select(p => p == noPicture ? null : p).ToList();
        Assert.Equal(count, cards.Count);
        // The budget is spent from the top: with twenty pictures of 1024 × 1024 the first sixteen
        // are shown and the last four are broken. At 8192 each picture is refused alone, so no
        // card gets one.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i < pictured), pictures.Select(p => p is not null));
        Assert.All(cards, c => Assert.NotNull(ShopStage.Picture(c)));
        Assert.All(cards, c => Assert.False(ShopStage.Placeholder(c).ActiveSelf));
        Assert.All(cards, c => Assert.NotEqual("", ShopStage.Slot(c, 1).Text));
        Assert.True(pictures.Sum(p => p is null ? 0L : (long)p.Width * p.Height) <= PictureBudget.ListPixels);
        // Each refused picture logs its own warning, eight in the first three rows and four in the
        // last.
        Assert.Equal(count - pictured, stage.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(" is shown as broken: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(ShopGrid.Toys)]
    [InlineData(ShopGrid.Clothes)]
    [InlineData(ShopGrid.Orders)]
    public void A_list_is_asked_for_as_a_list_and_its_pictures_as_pictures(ShopGrid grid)
    {
        stage.List(grid, 2);

        stage.Build(grid);
        stage.Settle();

        // Addresses and limits are recorded in step, so zipping them pairs each request with its
        // limit. For clothes and orders, requests for the toy list are dropped, as they do not
        // belong to the grid under test.
        var asked = stage.Http.RequestedUrls.Zip(stage.Http.RequestedLimits).Where(r => grid == ShopGrid.Toys || r.First != ShopStage.ToysUrl);
        Assert.Equal([(ShopStage.ListUrl(grid), BodyLimit.List), (PictureOf(grid, 1), BodyLimit.Picture), (PictureOf(grid, 2), BodyLimit.Picture)], asked);
    }

    [Theory]
    [InlineData(ShopGrid.Toys)]
    [InlineData(ShopGrid.Clothes)]
    [InlineData(ShopGrid.Orders)]
    public void Cards_fill_from_the_top_one_picture_at_a_time(ShopGrid grid)
    {
        stage.List(grid, 3);
        stage.Http.FramesToAnswer = 3;
        // The checks in the loop apply only while a placeholder is up. This flag proves that the
        // awaited state was really met, so the test cannot pass by never looking.
        var sawOneFilledAndTheNextWaiting = false;

        stage.Build(grid);
        for (var frame = 0; frame < 60; frame++)
        {
            stage.Frame();
            var cards = stage.Cards(grid);
            for (var t = 0; t + 1 < cards.Count; t++)
            {
                // Cards are counted from 0 and pictures from 1, so while card t waits, the next
                // card's picture is number t + 2. That card must have neither text nor a request
                // yet.
                if (ShopStage.Placeholder(cards[t]).ActiveSelf)
                {
                    Assert.Equal("", ShopStage.Slot(cards[t + 1], 1).Text);
                    Assert.DoesNotContain(PictureOf(grid, t + 2), stage.Http.RequestedUrls);
                    // A card gets its texts before its picture: text present with the placeholder
                    // still active is the state being looked for.
                    sawOneFilledAndTheNextWaiting |= ShopStage.Slot(cards[t], 1).Text != "";
                }
            }
        }

        Assert.True(sawOneFilledAndTheNextWaiting);
        Assert.Equal(
            [ShopStage.ListUrl(grid), PictureOf(grid, 1), PictureOf(grid, 2), PictureOf(grid, 3)],
            stage.Http.RequestedUrls.Where(u => grid == ShopGrid.Toys || u != ShopStage.ToysUrl));
        Assert.All(stage.Cards(grid), c => Assert.NotNull(ShopStage.Picture(c)));
    }

    [Theory]
    [InlineData(ShopGrid.Toys)]
    [InlineData(ShopGrid.Clothes)]
    [InlineData(ShopGrid.Orders)]
    public void A_long_list_of_few_pictures_asks_for_each_once_and_fills_from_the_top_a_frames_share_at_a_time(ShopGrid grid)
    {
        // Three addresses in turn; the third fails. Each good one answers with the same small picture.
        const int count = 130;
        // Maps record numbers onto pictures 1, 2, 3, 1, 2, 3 and so on: record 4 gives 1 + (3 % 3)
        // = 1. Of 130 records, 44 use the first picture and 43 each of the others.
        string PictureFor(int n) => PictureOf(grid, 1 + ((n - 1) % 3));
        var numbers = Enumerable.Range(1, count).ToArray();
        stage.Http.Respond(ShopStage.ListUrl(grid), grid switch
        {
            ShopGrid.Toys => ShopStage.ToyList(numbers.Select(n => ShopStage.Toy(n) with { image = PictureFor(n) }).ToArray()),
            ShopGrid.Clothes => ShopStage.GarmentList(numbers.Select(n => ShopStage.Garment(n) with { image = PictureFor(n) }).ToArray()),
            _ => ShopStage.OrderList(numbers.Select(n => ShopStage.Order(n) with { image = PictureFor(n) }).ToArray()),
        });
        stage.Http.Respond(PictureOf(grid, 1), FakeResponse.Bytes(ShopStage.Png));
        stage.Http.Respond(PictureOf(grid, 2), FakeResponse.Bytes(ShopStage.Png));
        // With a handler that answers nothing, just the responses set above remain. The third
        // picture has none, and that is what makes it fail.
        stage.Http.Handler = _ => null;
        stage.Http.FramesToAnswer = 2;

        stage.Build(grid);
        var filledBefore = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            stage.Frame();
            var filled = stage.Cards(grid).Select(c => !ShopStage.Placeholder(c).ActiveSelf).ToList();
            var filledNow = filled.Count(f => f);
            // Checks that the filled cards form an unbroken run from the top. For filled, empty,
            // filled the count is 2, and the second of the first two flags is false, so a gap is
            // caught.
            Assert.All(filled.Take(filledNow), Assert.True);
            // The lower bound of 0 also says that a filled card does not go back to waiting. The
            // upper bound allows one card beyond the per-frame share.
            Assert.InRange(filledNow - filledBefore, 0, ListPictures.CardsPerFrame + 1);
            filledBefore = filledNow;
        }

        var cards = stage.Cards(grid);
        Assert.Equal(count, filledBefore);
        Assert.All(cards, c => Assert.NotEqual("", ShopStage.Slot(c, 1).Text));
        // Dozens of cards share each address, yet it is requested once, the failing one included.
        Assert.All([1, 2, 3], p => Assert.Equal(1, stage.Requests(PictureOf(grid, p))));
        var first = ShopStage.Picture(cards[0]);
        var second = ShopStage.Picture(cards[1]);
        Assert.NotSame(first, second);
        for (var t = 0; t < count; t++)
        {
            // Cards with the same address share one texture object. The first two addresses answer
            // with equal bytes but still get separate textures, so sharing goes by address and not
            // by content.
            Assert.Same((t % 3) switch { 0 => first, 1 => second, _ => Icons.NoPicture.Texture }, ShopStage.Picture(cards[t]));
        }
        Assert.Single(stage.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(" is shown as broken: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two builds overlap here. The first is caught waiting for its first picture, then a reload
    /// with other records overtakes it, and nothing of the first may show up later.
    /// </summary>
    [Fact]
    public void A_new_build_stops_the_one_still_loading_pictures()
    {
        stage.List(ShopGrid.Toys, 3);
        stage.Http.FramesToAnswer = 10;
        stage.Build(ShopGrid.Toys);
        while (!stage.Http.RequestedUrls.Contains(ShopStage.Toy(1).image))
        {
            stage.Frame();
        }
        // The new build gets its list and pictures long before the first build's picture arrives.
        stage.Http.FramesToAnswer = 1;
        // Marks where the first build's requests end, so the check below sees what was asked for
        // after the reload. Toy 2's old picture must be missing there, since the first build would
        // have requested it next.
        var before = stage.Http.RequestedUrls.Count;
        var newer = new[]
        {
            ShopStage.Toy(1) with { code = "N-1", image = ShopStage.PicturesPrefix + "new1.png" },
            ShopStage.Toy(2) with { code = "N-2", image = ShopStage.PicturesPrefix + "new2.png" },
        };
        stage.Http.Respond(ShopStage.ToysUrl, ShopStage.ToyList(newer));

        stage.Toys.reload();
        // Forty frames outlast the ten that the old picture needs, so a late arrival would have
        // had its chance to disturb the new cards.
        stage.Frame(40);

        Assert.Equal([ShopStage.ToysUrl, newer[0].image, newer[1].image], stage.Http.RequestedUrls.Skip(before));
        Assert.Equal(["N-1", "N-2"], stage.Toys.Ready.Select(c => ShopStage.Slot(c, 1).Text));
        Assert.Equal(stage.Toys.Ready, stage.Container(ShopGrid.Toys).Children);
        Assert.Equal(["toys grid item at (2,1)", "toys grid item at (1,2)"], stage.Toys.Ready.Select(c => c.Name));
    }

    /// <summary>
    /// A null body stands for a request that fails; the others are answers without usable records.
    /// All must clear the old cards.
    /// </summary>
    [Theory]
    [InlineData(ShopGrid.Toys, "[]")]
    [InlineData(ShopGrid.Toys, "not a list")]
    [InlineData(ShopGrid.Toys, null)]
    [InlineData(ShopGrid.Clothes, "[]")]
    [InlineData(ShopGrid.Clothes, "{\"clothe\":[]}")]
    [InlineData(ShopGrid.Clothes, null)]
    public void A_list_that_brings_no_records_leaves_no_cards_and_the_container_as_it_was(ShopGrid grid, string? body)
    {
        stage.List(grid, 3);
        stage.Build(grid);
        stage.Settle();
        // Taken after three cards have enlarged the container. An empty result keeps that size and
        // does not shrink it back to the parent's height.
        var sizeBefore = (stage.ContainerRect(grid).OffsetMin, stage.ContainerRect(grid).OffsetMax);
        stage.Http.Respond(ShopStage.ListUrl(grid), body is null ? FakeResponse.Failure("connection reset") : FakeResponse.Text(body));

        stage.Rebuild(grid);
        stage.Settle();

        Assert.Empty(stage.Cards(grid));
        Assert.Empty(stage.Container(grid).Children);
        Assert.Equal(sizeBefore, (stage.ContainerRect(grid).OffsetMin, stage.ContainerRect(grid).OffsetMax));
    }

    [Fact]
    public void The_toy_cards_keep_filling_while_another_page_is_shown()
    {
        stage.List(ShopGrid.Toys, 3);
        stage.Http.FramesToAnswer = 2;
        stage.Build(ShopGrid.Toys);
        // Four frames at two per answer leave the loading under way when the page is hidden.
        stage.Frame(4);

        stage.ToysPage.SetActive(false);
        stage.Frame(40);
        // No frame runs between showing the page again and the checks, so all the filling must
        // have happened while it was hidden.
        stage.ToysPage.SetActive(true);

        Assert.Equal(["T-1", "T-2", "T-3"], stage.Toys.Ready.Select(c => ShopStage.Slot(c, 1).Text));
        Assert.All(stage.Toys.Ready, c => Assert.False(ShopStage.Placeholder(c).ActiveSelf));
        Assert.All(stage.Toys.Ready, c => Assert.NotNull(ShopStage.Picture(c)));
    }

    private static string PictureOf(ShopGrid grid, int n) => grid switch
    {
        ShopGrid.Toys => ShopStage.Toy(n).image,
        ShopGrid.Clothes => ShopStage.Garment(n).image,
        _ => ShopStage.Order(n).image,
    };

    // What a card's parts show below the card itself, which the build names and places.
    private static List<string> Look(SceneObject card) =>
        card.Transform.Children.SelectMany(c => c.Owner.SelfAndDescendants()).Select(node => string.Join(" | ", new object?[]
        {
            node.Name, node.ActiveSelf, node.Transform.LocalScale,
            node.GetComponent<Label>()?.Text, node.GetComponent<RawImage>()?.Texture,
            node.GetComponent<Button>()?.Bindings.Count,
        }.Select(part => part?.ToString()))).ToList();

    private static string Caption(SceneObject card) => card.Find("button/caption")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// A missing texture gives a zero size, so the comparison fails with readable numbers instead
    /// of a null reference.
    /// </summary>
    private static Vector2 Size(ITexture? texture) => texture is null ? Vector2.Zero : new Vector2(texture.Width, texture.Height);

    /// <summary>
    /// The container comes first, then the cards from the top. The tuples compare by value, so two
    /// snapshots are equal when every offset is.
    /// </summary>
    private (Vector2 Min, Vector2 Max)[] Layout(ShopGrid grid) =>
        [(stage.ContainerRect(grid).OffsetMin, stage.ContainerRect(grid).OffsetMax), .. stage.Cards(grid).Select(c => (c.GetComponent<UiRect>()!.OffsetMin, c.GetComponent<UiRect>()!.OffsetMax))];
}
