namespace Tavrina.Protocol;

/// <summary>
/// The bodies the server answers with and the app recognises. The app reads a refused sign-in, a stored
/// order and an empty order list by the whole body, and a created account by one word anywhere in it, so
/// no other answer may hold that word.
/// </summary>
public static class ShopAnswers
{
    /// <summary>The whole body of a refused sign-in; a sign-in that succeeds answers with the account's name.</summary>
    public const string SignInRefused = "wrong";

    /// <summary>Stands anywhere in the body of a sign-up that created the account, and in no other answer.</summary>
    public const string SignUpCreatedWord = "successfully";

    public const string SignUpCreated = "Your account was created " + SignUpCreatedWord;
    public const string SignUpDuplicate = "This e-mail address already has an account";
    public const string SignUpMissing = "Please send a name, an e-mail address and a password";
    public const string SignUpBadEmail = "Please send a real e-mail address";

    /// <summary>The answer to a sign-up under a name nobody could sign in with, such as <see cref="SignInRefused"/>.</summary>
    public const string SignUpReservedName = "Please choose another name";

    /// <summary>The whole body of a stored order.</summary>
    public const string OrderStored = "Done";

    public const string OrderListFull = "The order list is full";
    public const string OrderDeleted = "deleted";
    public const string OrderNotFound = "No order with this number";

    /// <summary>The whole body, byte for byte, of an order list with no orders.</summary>
    public const string EmptyOrderList = """[{"result":"empty"}]""";

    /// <summary>The answer to a request that leaves out the value <paramref name="field"/>.</summary>
    public static string MissingValue(string field) => "Missing value: " + field;

    /// <summary>The answer to a request whose value <paramref name="field"/> is longer than the server keeps.</summary>
    public static string ValueTooLong(string field) => "Value too long: " + field;
}
