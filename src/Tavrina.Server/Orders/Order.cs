namespace Tavrina.Server.Orders;

/// <summary>An order as the app sent it; every value is kept exactly as received.</summary>
internal sealed record Order(long Id, string Price, string Image, string OrderReference, string Description);
