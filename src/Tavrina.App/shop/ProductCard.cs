namespace Tavrina.App.Shop;

/// <summary>What one catalogue card shows and sends, from one record of its list as the server sent it.</summary>
/// <param name="Description">Arabic text as listed; the card also shows it shaped.</param>
/// <param name="Image">The picture's complete address.</param>
/// <param name="OrderReference">The add-to-cart button's reference, see <see cref="BackendProtocol.OrderReference"/>.</param>
/// <param name="Size">The garment's size, which grows its marker; empty for a product without one.</param>
internal readonly record struct ProductCard(string Code, string Price, string Description, string Image, string OrderReference, string Size = "");
