using System.Globalization;
using Microsoft.AspNetCore.Http;
using Tavrina.Server.Accounts;
using Tavrina.Server.Logging;
using Tavrina.Server.Storage;

namespace Tavrina.Server.Web;

/// <summary>
/// The app's seven scripts and the order page, each answering in the exact form the app recognises.
/// Lists are read from the database on every request, so a change to its tables shows at once.
/// </summary>
internal sealed class ShopEndpoints(ShopDatabase database, PasswordWork passwords, SignInThrottle throttle, int maxOrders, LineLog? notices)
{
    public const string SignInRefused = "wrong";
    public const string SignUpCreated = "Your account was created successfully";
    public const string SignUpDuplicate = "This e-mail address already has an account";
    public const string SignUpMissing = "Please send a name, an e-mail address and a password";
    public const string SignUpBadEmail = "Please send a real e-mail address";
    public const string SignUpReservedName = "Please choose another name";
    public const string OrderStored = "Done";
    public const string OrderDeleted = "deleted";
    public const string OrderNotFound = "No order with this number";
    public const string OrderListFull = "The order list is full";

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
        [("price", MaxPriceLength), ("image", MaxImageLength), ("orderID", MaxOrderReferenceLength), ("description", MaxDescriptionLength)];

    private int _orderListFullNoticed;

    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";
    private const string HtmlType = "text/html; charset=utf-8";

    public IReadOnlyDictionary<string, Func<HttpContext, Task>> CreateRoutes() => new Dictionary<string, Func<HttpContext, Task>>(StringComparer.Ordinal)
    {
        ["/tavrina_app/sign_in.php"] = SignIn,
        ["/tavrina_app/sign_up.php"] = SignUp,
        ["/Tavrina_app/insertOrder.php"] = InsertOrder,
        ["/Tavrina_app/gettoys.php"] = GetToys,
        ["/Tavrina_app/getcloth.php"] = GetClothes,
        ["/Tavrina_app/getorders.php"] = GetOrders,
        ["/Tavrina_app/deleteOrder.php"] = DeleteOrder,
        ["/order.php"] = ShowOrderPage,
    };

    private async Task SignIn(HttpContext context)
    {
        var email = Value(context, "email");
        var password = Value(context, "password");
        if (email is null || password is null)
        {
            await Text(context, SignInRefused).ConfigureAwait(false);
            return;
        }

        var client = context.Connection.RemoteIpAddress;
        if (!throttle.TryStart(client))
        {
            await Text(context, SignInRefused).ConfigureAwait(false);
            return;
        }
        string? name = null;
        try
        {
            var account = database.FindAccount(EmailKey(email));
            if (await passwords.VerifyAsync(password, account?.Password).ConfigureAwait(false))
            {
                name = account!.Name;
            }
        }
        finally
        {
            throttle.Finish(client, accepted: name is not null);
        }
        await Text(context, name ?? SignInRefused).ConfigureAwait(false);
    }

    private async Task SignUp(HttpContext context)
    {
        var name = Value(context, "name");
        var email = Value(context, "email");
        var password = Value(context, "password");
        var newsUpdates = Value(context, "is_update") == "1";

        var refusal = SignUpRefusal(name, email, password);
        if (refusal is not null)
        {
            await Text(context, refusal).ConfigureAwait(false);
            return;
        }

        var hash = await passwords.HashAsync(password!).ConfigureAwait(false);
        var created = await database.TryAddAccountAsync(name!, email!, EmailKey(email!), newsUpdates, hash).ConfigureAwait(false);
        await Text(context, created ? SignUpCreated : SignUpDuplicate).ConfigureAwait(false);
    }

    /// <summary>Null when the values make an account; else the answer that says what is wrong, none with "successfully" in it.</summary>
    private static string? SignUpRefusal(string? name, string? email, string? password)
    {
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password)
            || password.Length > MaxPasswordLength)
        {
            return SignUpMissing;
        }
        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1 || email.Length > MaxEmailLength)
        {
            return SignUpBadEmail;
        }
        // The app takes the sign-in answer "wrong" as a refusal, so nobody could sign in with that name.
        if (name == SignInRefused || name.Length > MaxNameLength)
        {
            return SignUpReservedName;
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
                await Text(context, "Missing value: " + key).ConfigureAwait(false);
                return;
            }
            if (value.Length > maxLength)
            {
                await Text(context, "Value too long: " + key).ConfigureAwait(false);
                return;
            }
            values[i] = value;
        }

        var stored = await database.TryAddOrderAsync(price: values[0], image: values[1], orderReference: values[2], description: values[3], maxOrders)
            .ConfigureAwait(false);
        if (stored is null)
        {
            // Once a filling-up, not for every refused order.
            if (Interlocked.Exchange(ref _orderListFullNoticed, 1) == 0)
            {
                notices?.Add($"the order list holds {maxOrders} orders, as many as it may: new orders are refused until some are cancelled");
            }
            await Text(context, OrderListFull).ConfigureAwait(false);
            return;
        }
        if (Volatile.Read(ref _orderListFullNoticed) != 0)
        {
            Interlocked.Exchange(ref _orderListFullNoticed, 0);
        }
        await Text(context, OrderStored).ConfigureAwait(false);
    }

    private Task GetToys(HttpContext context) => Bytes(context, ListJson.Toys(database.ListToys(), PictureBase(context)), JsonType);

    private Task GetClothes(HttpContext context) => Bytes(context, ListJson.Clothes(database.ListClothes(), PictureBase(context)), JsonType);

    private Task GetOrders(HttpContext context) => Bytes(context, ListJson.Orders(database.ListOrders()), JsonType);

    private async Task DeleteOrder(HttpContext context)
    {
        var id = Value(context, "id");
        if (id is null)
        {
            await Text(context, "Missing value: id").ConfigureAwait(false);
            return;
        }
        var deleted = long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && await database.DeleteOrderAsync(number).ConfigureAwait(false);
        await Text(context, deleted ? OrderDeleted : OrderNotFound).ConfigureAwait(false);
    }

    private Task ShowOrderPage(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src http: https:; style-src 'unsafe-inline'";
        return Text(context, OrderPage.Render(database.ListOrders()), HtmlType);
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
