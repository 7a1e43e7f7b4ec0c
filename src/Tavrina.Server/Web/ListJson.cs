/*
 * Builds the UTF-8 JSON bodies for the toy, clothes and order lists. Each public list method hands
 * a callback to Write, which opens the array, runs the callback to add one object per item, closes
 * the array and returns the bytes. Numbers go out as strings, and toy and garment pictures become
 * full addresses by joining the caller's base to the picture name. No state changes between calls;
 * the writer options are the one thing they share.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Tavrina.Protocol;
using Tavrina.Server.Catalogue;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Web;

/// <summary>
/// The lists as the app reads them: JSON arrays of objects whose members are all strings, in the member order
/// of the app's records. Arabic is written as UTF-8 rather than escaped.
/// </summary>
internal static class ListJson
{
    /// <summary>
    /// Characters that matter in HTML, such as '&lt;' and '&amp;', are still escaped under this
    /// encoder, and so are those beyond the basic plane, such as emoji; a JSON reader gets the same
    /// text back.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Indented = false,
    };

    /// <summary>
    /// The base must end with '/', as PictureBase is meant to supply, because the name is appended
    /// with nothing between. No toys gives "[]".
    /// </summary>
    public static byte[] Toys(IEnumerable<Toy> toys, string pictureBase) => Write(writer =>
    {
        foreach (var toy in toys)
        {
            writer.WriteStartObject();
            writer.WriteString("code", toy.Code);
            writer.WriteString("price", Number(toy.Price));
            writer.WriteString("description", toy.Description);
            writer.WriteString("image", pictureBase + toy.PictureName);
            writer.WriteString("id", Number(toy.Id));
            writer.WriteEndObject();
        }
    });

    public static byte[] Clothes(IEnumerable<Garment> clothes, string pictureBase) => Write(writer =>
    {
        foreach (var garment in clothes)
        {
            writer.WriteStartObject();
            writer.WriteString("price", Number(garment.Price));
            writer.WriteString("description", garment.Description);
            writer.WriteString("image", pictureBase + garment.PictureName);
            writer.WriteString("code", garment.Code);
            writer.WriteString("size", garment.Size);
            writer.WriteString("id", Number(garment.Id));
            writer.WriteEndObject();
        }
    });

    /// <summary>
    /// An empty list bypasses the writer and answers with the fixed text from ShopAnswers. Price
    /// and image are already text in an order and are written unchanged, so no picture base is
    /// needed.
    /// </summary>
    public static byte[] Orders(IReadOnlyCollection<Order> orders)
    {
        if (orders.Count == 0)
        {
            return System.Text.Encoding.UTF8.GetBytes(ShopAnswers.EmptyOrderList);
        }

        return Write(writer =>
        {
            foreach (var order in orders)
            {
                writer.WriteStartObject();
                writer.WriteString("price", order.Price);
                writer.WriteString("description", order.Description);
                writer.WriteString("image", order.Image);
                writer.WriteString("orderID", order.OrderReference);
                writer.WriteString("id", order.Id.ToString(CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
        });
    }

    /// <summary>"http://host:port/TavrinaAssets/products/": the pictures' address as the client reached the server.</summary>
    public static string PictureBase(string scheme, string authority) => scheme + "://" + authority + ShopPaths.ProductPictures;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static byte[] Write(Action<Utf8JsonWriter> writeItems)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        // The writer must be disposed before the buffer is read, since disposing flushes what it
        // still holds; read earlier, the JSON could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartArray();
            writeItems(writer);
            writer.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
