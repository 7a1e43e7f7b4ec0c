using System.Globalization;
using Microsoft.AspNetCore.Http;
using Tavrina.Server.Accounts;
using Tavrina.Server.Storage;

namespace Tavrina.Server.Web;

/// <summary>
/// The app's seven scripts and the order page, each answering in the exact form the app recognises.
/// Lists are read from the database on every request, so a change to its tables shows at once.
/// </summary>
internal sealed class ShopEndpoints(ShopDatabase database)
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

    // Long enough for any real value, short enough that nobody fills the database through one request.
    private const int MaxFieldLength = 4096;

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

    private Task SignIn(HttpContext context)
    {
        var email = Value(context, "email");
        var password = Value(context, "password");
        if (email is null || password is null)
            return Text(context, SignInRefused);

        var account = database.FindAccount(EmailKey(email));
        var accepted = account is null
            ? PasswordHasher.VerifyAgainstDecoy(password)
            : PasswordHasher.Verify(password, account.Password);
        return Text(context, accepted ? account!.Name : SignInRefused);
    }

    private Task SignUp(HttpContext context)
    {
        var name = Value(context, "name");
        var email = Value(context, "email");
        var password = Value(context, "password");
        var newsUpdates = Value(context, "is_update") == "1";

        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password)
            || name.Length > MaxFieldLength || email.Length > MaxFieldLength || password.Length > MaxFieldLength)
            return Text(context, SignUpMissing);
        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1)
            return Text(context, SignUpBadEmail);
        // The app takes the sign-in answer "wrong" as a refusal, so nobody could sign in with that name.
        if (name == SignInRefused)
            return Text(context, SignUpReservedName);

        var created = database.TryAddAccount(name, email, EmailKey(email), newsUpdates, PasswordHasher.Hash(password));
        return Text(context, created ? SignUpCreated : SignUpDuplicate);
    }

    private Task InsertOrder(HttpContext context)
    {
        string[] keys = ["price", "image", "orderID", "description"];
        var values = new string[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var value = Value(context, keys[i]);
            if (value is null)
                return Text(context, "Missing value: " + keys[i]);
            if (value.Length > MaxFieldLength)
                return Text(context, "Value too long: " + keys[i]);
            values[i] = value;
        }

        database.AddOrder(price: values[0], image: values[1], orderReference: values[2], description: values[3]);
        return Text(context, OrderStored);
    }

    private Task GetToys(HttpContext context) => Bytes(context, ListJson.Toys(database.ListToys(), PictureBase(context)), JsonType);

    private Task GetClothes(HttpContext context) => Bytes(context, ListJson.Clothes(database.ListClothes(), PictureBase(context)), JsonType);

    private Task GetOrders(HttpContext context) => Bytes(context, ListJson.Orders(database.ListOrders()), JsonType);

    private Task DeleteOrder(HttpContext context)
    {
        var id = Value(context, "id");
        if (id is null)
            return Text(context, "Missing value: id");
        var deleted = long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && database.DeleteOrder(number);
        return Text(context, deleted ? OrderDeleted : OrderNotFound);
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
