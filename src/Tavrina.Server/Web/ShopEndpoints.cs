using System.Globalization;
using Microsoft.AspNetCore.Http;
using Tavrina.Protocol;
using Tavrina.Server.Accounts;
using Tavrina.Server.Logging;
using Tavrina.Server.Storage;

namespace Tavrina.Server.Web;

/// <summary>
/// The app's seven scripts and the order page, each answering in the exact form the app recognises: the
/// paths, value names and answers are the ones in Tavrina.Protocol, which the app reads them by.
/// Lists are read from the database on every request, so a change to its tables shows at once.
/// </summary>
internal sealed class ShopEndpoints(IShopStore database, PasswordWork passwords, ISignInThrottle throttle, ClientAddress clients, int maxOrders, LineLog? notices)
{
    // Each cap is long enough for any real value and short enough that nobody fills the database through
    // the app's requests: a name of several words in any script, the longest e-mail address mail can carry,
    // a long pass phrase; a price in digits, a picture's address on this server or another, the product's
    // reference (its id and T or C), and a product description of a few sentences.
    public const int MaxNameLength = 100;
    public const int MaxEmailLength = 254;
    public const int MaxPasswordLength = 128;
    public const int MaxPriceLength = 16;
    public const int MaxImageLength = 512;
    public const int MaxOrderReferenceLength = 32;
    public const int MaxDescriptionLength = 500;

    // The order values in the order of the request, with their caps.
    private static readonly (string Key, int MaxLength)[] OrderFields =
        [
            (ShopFields.Price, MaxPriceLength), (ShopFields.Image, MaxImageLength), (ShopFields.OrderReference, MaxOrderReferenceLength),
            (ShopFields.Description, MaxDescriptionLength),
        ];

    private int orderListFullNoticed;

    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";
    private const string HtmlType = "text/html; charset=utf-8";

    public IReadOnlyDictionary<string, Func<HttpContext, Task>> CreateRoutes() => new Dictionary<string, Func<HttpContext, Task>>(StringComparer.Ordinal)
    {
        [ShopPaths.SignIn] = SignIn,
        [ShopPaths.SignUp] = SignUp,
        [ShopPaths.AddOrder] = InsertOrder,
        [ShopPaths.ToyList] = GetToys,
        [ShopPaths.ClothesList] = GetClothes,
        [ShopPaths.OrderList] = GetOrders,
        [ShopPaths.CancelOrder] = DeleteOrder,
        [ShopPaths.OrderPage] = ShowOrderPage,
    };

    private async Task SignIn(HttpContext context)
    {
        var email = Value(context, ShopFields.Email);
        var password = Value(context, ShopFields.Password);
        if (email is null || password is null)
        {
            await Text(context, ShopAnswers.SignInRefused).ConfigureAwait(false);
            return;
        }

        var client = clients.Of(context);
        if (!await throttle.TryStartAsync(client).ConfigureAwait(false))
        {
            await Text(context, ShopAnswers.SignInRefused).ConfigureAwait(false);
            return;
        }
        string? name = null;
        try
        {
            var account = await database.FindAccountAsync(EmailKey(email)).ConfigureAwait(false);
            if (await passwords.VerifyAsync(password, account?.Password).ConfigureAwait(false))
            {
                name = account!.Name;
            }
        }
        finally
        {
            await throttle.FinishAsync(client, accepted: name is not null).ConfigureAwait(false);
        }
        await Text(context, name ?? ShopAnswers.SignInRefused).ConfigureAwait(false);
    }

    private async Task SignUp(HttpContext context)
    {
        var name = Value(context, ShopFields.Name);
        var email = Value(context, ShopFields.Email);
        var password = Value(context, ShopFields.Password);
        var newsUpdates = Value(context, ShopFields.IsUpdate) == "1";

        var refusal = SignUpRefusal(name, email, password);
        if (refusal is not null)
        {
            await Text(context, refusal).ConfigureAwait(false);
            return;
        }

        var hash = await passwords.HashAsync(password!).ConfigureAwait(false);
        var created = await database.TryAddAccountAsync(name!, email!, EmailKey(email!), newsUpdates, hash).ConfigureAwait(false);
        await Text(context, created ? ShopAnswers.SignUpCreated : ShopAnswers.SignUpDuplicate).ConfigureAwait(false);
    }

    /// <summary>Null when the values make an account; else the answer that says what is wrong, none with "successfully" in it.</summary>
    private static string? SignUpRefusal(string? name, string? email, string? password)
    {
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password)
            || password.Length > MaxPasswordLength)
        {
            return ShopAnswers.SignUpMissing;
        }
        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1 || email.Length > MaxEmailLength)
        {
            return ShopAnswers.SignUpBadEmail;
        }
        // The app takes the sign-in answer "wrong" as a refusal, so nobody could sign in with that name.
        if (name == ShopAnswers.SignInRefused || name.Length > MaxNameLength)
        {
            return ShopAnswers.SignUpReservedName;
        }
        return null;
    }

    private async Task InsertOrder(HttpContext context)
    {
        var values = new string[OrderFields.Length];
        for (var i = 0; i < OrderFields.Length; i++)
        {
            var (key, maxLength) = OrderFields[i];
            var value = Value(context, key);
            if (value is null)
            {
                await Text(context, ShopAnswers.MissingValue(key)).ConfigureAwait(false);
                return;
            }
            if (value.Length > maxLength)
            {
                await Text(context, ShopAnswers.ValueTooLong(key)).ConfigureAwait(false);
                return;
            }
            values[i] = value;
        }

        var stored = await database.TryAddOrderAsync(price: values[0], image: values[1], orderReference: values[2], description: values[3], maxOrders)
            .ConfigureAwait(false);
        if (stored is null)
        {
            // Once a filling-up, not for every refused order.
            if (Interlocked.Exchange(ref orderListFullNoticed, 1) == 0)
            {
                notices?.Add($"the order list holds {maxOrders} orders, as many as it may: new orders are refused until some are cancelled");
            }
            await Text(context, ShopAnswers.OrderListFull).ConfigureAwait(false);
            return;
        }
        if (Volatile.Read(ref orderListFullNoticed) != 0)
        {
            Interlocked.Exchange(ref orderListFullNoticed, 0);
        }
        await Text(context, ShopAnswers.OrderStored).ConfigureAwait(false);
    }

    private async Task GetToys(HttpContext context) =>
        await Bytes(context, ListJson.Toys(await database.ListToysAsync().ConfigureAwait(false), PictureBase(context)), JsonType).ConfigureAwait(false);

    private async Task GetClothes(HttpContext context) =>
        await Bytes(context, ListJson.Clothes(await database.ListClothesAsync().ConfigureAwait(false), PictureBase(context)), JsonType).ConfigureAwait(false);

    private async Task GetOrders(HttpContext context) =>
        await Bytes(context, ListJson.Orders(await database.ListOrdersAsync().ConfigureAwait(false)), JsonType).ConfigureAwait(false);

    private async Task DeleteOrder(HttpContext context)
    {
        var id = Value(context, ShopFields.Id);
        if (id is null)
        {
            await Text(context, ShopAnswers.MissingValue(ShopFields.Id)).ConfigureAwait(false);
            return;
        }
        var deleted = long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && await database.DeleteOrderAsync(number).ConfigureAwait(false);
        await Text(context, deleted ? ShopAnswers.OrderDeleted : ShopAnswers.OrderNotFound).ConfigureAwait(false);
    }

    private async Task ShowOrderPage(HttpContext context)
    {
        var orders = await database.ListOrdersAsync().ConfigureAwait(false);
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src http: https:; style-src 'unsafe-inline'";
        await Text(context, OrderPage.Render(orders), HtmlType).ConfigureAwait(false);
    }

    /// <summary>Addresses are matched without regard to letter case; nothing else about them is changed.</summary>
    internal static string EmailKey(string email) => email.ToLowerInvariant();

    private static string PictureBase(HttpContext context) =>
        ListJson.PictureBase(context.Request.Scheme,
            HostAuthority.For(context.Request.Headers.Host, context.Connection.LocalIpAddress, context.Connection.LocalPort));

    // A key given twice counts with its first value, as the app never sends one twice.
    private static string? Value(HttpContext context, string key) =>
        context.Request.Query.TryGetValue(key, out var values) && values.Count > 0 ? values[0] : null;

    internal static Task Text(HttpContext context, string text, string contentType = TextType, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        return Bytes(context, System.Text.Encoding.UTF8.GetBytes(text), contentType);
    }

    private static Task Bytes(HttpContext context, byte[] body, string contentType)
    {
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }
}
