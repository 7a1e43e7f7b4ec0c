namespace Tavrina.Protocol;

/// <summary>The names of the values in the requests' query strings, as the server reads them.</summary>
public static class ShopFields
{
    public const string Name = "name";
    public const string Email = "email";
    public const string Password = "password";

    /// <summary>"1" when the child's family asked for news updates, "0" otherwise.</summary>
    public const string IsUpdate = "is_update";

    public const string Price = "price";

    /// <summary>The complete address of the product's picture.</summary>
    public const string Image = "image";

    /// <summary>The order reference: the product's id followed by "T" for a toy or "C" for a garment.</summary>
    public const string OrderReference = "orderID";

    public const string Description = "description";

    /// <summary>The order's number in the order list, which a cancel names.</summary>
    public const string Id = "id";
}
