namespace Tavrina.Protocol;

/// <summary>
/// The paths the app requests and the server answers. The server matches them letter for letter, case
/// included, so "/tavrina_app/" and "/Tavrina_app/" are both in use and neither may be "corrected".
/// </summary>
public static class ShopPaths
{
    public const string SignIn = "/tavrina_app/sign_in.php";
    public const string SignUp = "/tavrina_app/sign_up.php";
    public const string AddOrder = "/Tavrina_app/insertOrder.php";
    public const string ToyList = "/Tavrina_app/gettoys.php";
    public const string ClothesList = "/Tavrina_app/getcloth.php";
    public const string OrderList = "/Tavrina_app/getorders.php";
    public const string CancelOrder = "/Tavrina_app/deleteOrder.php";

    /// <summary>The web page of the current orders, opened in a browser.</summary>
    public const string OrderPage = "/order.php";

    /// <summary>The public files: the content bundles, the printable story book and the product pictures.</summary>
    public const string Assets = "/TavrinaAssets/";

    /// <summary>The drawn product pictures, such as "toy-1.png", which the lists' picture addresses name.</summary>
    public const string ProductPictures = Assets + "products/";
}
