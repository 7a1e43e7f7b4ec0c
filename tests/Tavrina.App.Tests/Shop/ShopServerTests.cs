/*
 * Walks one purchase through the toy grid, clothes grid, cart and order list, then cancels it,
 * with answers coming from a local server. xUnit awaits InitializeAsync before the test and
 * DisposeAsync after it, so the server is started before the body reads its settings. The steps
 * depend on their order: the account must exist before signing in, and the order must be added
 * before the list opens. RunUntil steps the stage between them.
 */
using System.Diagnostics;
using Tavrina.App.Shop;
using Tavrina.Platform;
using Tavrina.Platform.Net;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Shop;

/// <summary>The shop's grids, cart and order list against the real local server on loopback.</summary>
public sealed class ShopServerTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly LocalServer server = new();

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync() => server.DisposeAsync();

    [Fact]
    public void A_signed_in_child_browses_orders_a_toy_sees_it_with_the_total_and_cancels_it()
    {
        var settings = server.Settings;
        var stage = new ShopStage(new SystemHttpClient(), settings);
        stage.PassGate();
        const string email = "rami@example.com";
        const string password = "blue-balloon";
        var signUp = new SystemHttpClient().Get(BackendProtocol.SignUpUrl(settings, "رامي", email, password, 0), BodyLimit.ShortText);
        // Waiting here already runs the stage's first frame unless the answer is there at once, so
        // Build below usually goes through the grid's reload.
        RunUntil(stage, () => signUp.IsDone);
        Assert.True(BackendProtocol.IsSignUpCreated(signUp.Text));
        stage.SignIn(email, password);

        stage.Build(ShopGrid.Toys);
        // The count comes first because All is true for an empty list, which would end the wait
        // before a card exists.
        RunUntil(stage, () => stage.Toys.Ready.Count > 0 && stage.Toys.Ready.All(PictureHandled));
        Assert.True(stage.Toys.Ready.Count >= 8);
        Assert.All(stage.Toys.Ready, card => Assert.NotNull(ShopStage.Picture(card)));
        Assert.Equal(stage.Toys.toysCodes, stage.Toys.Ready.Select(c => ShopStage.Slot(c, 1).Text));

        stage.Rebuild(ShopGrid.Clothes);
        RunUntil(stage, () => stage.Clothes.Ready.Count > 0 && stage.Clothes.Ready.All(PictureHandled));
        Assert.All(stage.Clothes.Ready, card => Assert.NotNull(ShopStage.Picture(card)));

        stage.ShowCatalogue(stage.ToysPage);
        var card = stage.Toys.Ready[0];
        ShopStage.Button(card).Click();
        RunUntil(stage, () => stage.Cart.PlayCounts.GetValueOrDefault(ShopStage.Cue) == 1);

        // Opened directly, since Rebuild for the orders grid would first sign in with the default
        // account and replace this one.
        stage.Orders.areYouIn();
        RunUntil(stage, () => stage.TotalText.EndsWith(" nis", StringComparison.Ordinal));
        var row = Assert.Single(stage.Orders.Ready);
        // The row carries the toy's id with a T appended, so id 7 gives 7T.
        Assert.Equal(stage.Toys.toysIds[0] + "T", ShopStage.Slot(row, 3).Text);
        Assert.Equal(stage.Toys.toysPrices[0] + " nis", ShopStage.Slot(row, 1).Text);
        Assert.Equal(stage.Toys.toysPrices[0] + " nis", stage.TotalText);
        Assert.NotNull(ShopStage.Picture(row));

        ShopStage.Button(row).Click();
        RunUntil(stage, () => stage.TotalText == "0 nis");
        Assert.Empty(stage.Orders.Ready);
        Assert.Equal(0, stage.Orders.itemCount);
    }

    /// <summary>
    /// Looks at the placeholder alone, so the test asserts the texture separately.
    /// </summary>
    private static bool PictureHandled(SceneObject card) => !ShopStage.Placeholder(card).ActiveSelf;

    /// <summary>Steps frames of 1/60 s, letting the requests in flight answer, until the condition holds.</summary>
    private static void RunUntil(ShopStage stage, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Real time is checked between frames, so an answer that never comes fails the test
            // after about 60 seconds.
            Assert.True(clock.Elapsed < Patience, "the shop never got there");
            stage.Frame();
            Thread.Sleep(1);
        }
    }
}
