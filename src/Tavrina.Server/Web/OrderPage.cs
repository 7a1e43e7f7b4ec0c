using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Tavrina.Server.Orders;

namespace Tavrina.Server.Web;

/// <summary>The shop's order page: the current orders with their pictures and the total, in Arabic, right to left.</summary>
internal static class OrderPage
{
    // Every value on the page came from a client; Arabic stays readable, markup characters are encoded.
    private static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Goes into the style element without encoding, so it must stay fixed text and never take in a
    /// value from an order.
    /// </summary>
    private const string Style =
        """
        body { margin: 0; font-family: "Noto Sans Arabic", "Segoe UI", Tahoma, sans-serif; background: #FFF4F8; color: #4A3040; }
        header { background: linear-gradient(135deg, #FF8FB8, #B38BFA); color: #FFFFFF; text-align: center; padding: 24px 16px; border-radius: 0 0 32px 32px; }
        header h1 { margin: 0; font-size: 2.2em; }
        header p { margin: 8px 0 0; font-size: 1.2em; }
        main { max-width: 720px; margin: 24px auto; padding: 0 16px; }
        .order { display: flex; align-items: center; gap: 16px; background: #FFFFFF; border-radius: 24px; padding: 12px; margin-bottom: 16px; box-shadow: 0 4px 12px rgba(232, 69, 127, 0.15); }
        .order img, .order .no-picture { width: 96px; height: 96px; border-radius: 18px; background: #FFE3EE; flex: none; object-fit: cover; }
        .order .no-picture { display: flex; align-items: center; justify-content: center; font-size: 2.5em; }
        .description { margin: 0 0 6px; font-size: 1.25em; }
        .price { margin: 0; font-size: 1.2em; font-weight: bold; color: #E8457F; }
        .reference { margin: 4px 0 0; color: #8A7080; font-size: 0.95em; }
        .total { background: #FFD23F; border-radius: 24px; padding: 16px; text-align: center; font-size: 1.5em; font-weight: bold; }
        .empty { background: #FFFFFF; border-radius: 24px; padding: 32px 16px; text-align: center; font-size: 1.4em; }
        """;

    public static string Render(IReadOnlyList<Order> orders)
    {
        var page = new StringBuilder(4096);
        page.Append("<!DOCTYPE html>\n<html lang=\"ar\" dir=\"rtl\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>طلباتي - متجر تافرينا</title>\n<style>\n").Append(Style).Append("</style>\n</head>\n<body>\n")
            .Append("<header><h1>🛍️ طلباتي</h1><p>متجر تافرينا للألعاب والملابس</p></header>\n<main>\n");

        // With no orders the page shows an invitation to shop and leaves out the total line
        // altogether.
        if (orders.Count == 0)
        {
            page.Append("<p class=\"empty\">🧸 لا توجد طلبات بعد.<br>اختر ما يعجبك من الألعاب والملابس وأضفه إلى السلة!</p>\n");
        }
        else
        {
            // A decimal holds about 7.9e28 while one parsed price is at most about 9.2e18, so
            // adding up very large prices does not overflow as a long sum could.
            decimal total = 0;
            foreach (var order in orders)
            {
                page.Append("<article class=\"order\">");
                if (IsWebAddress(order.Image))
                {
                    // The encoder also turns double quotes into entities, so neither the address
                    // nor the description can end its attribute early.
                    page.Append("<img src=\"").Append(Html.Encode(order.Image)).Append("\" alt=\"")
                        .Append(Html.Encode(order.Description)).Append("\">");
                }
                else
                {
                    // Empty, relative and non-web addresses end up here; the style sheet gives
                    // this box the same 96 pixel size as a picture, which keeps the rows aligned.
                    page.Append("<div class=\"no-picture\">🎁</div>");
                }
                page.Append("<div><p class=\"description\">").Append(Html.Encode(order.Description)).Append("</p>")
                    .Append("<p class=\"price\">").Append(Html.Encode(order.Price)).Append(" ₪</p>")
                    .Append("<p class=\"reference\">رقم الطلب: ").Append(Html.Encode(order.OrderReference)).Append("</p></div>")
                    .Append("</article>\n");
                // A price that is not a whole number of shekels is shown as sent but not added up.
                if (long.TryParse(order.Price, NumberStyles.None, CultureInfo.InvariantCulture, out var price))
                {
                    // NumberStyles.None admits digits only: no sign, space, separator or decimal
                    // point. Prices "40", "12.5" and "7" are all displayed, yet the total is 47. A
                    // number too large for a long is left out as well.
                    total += price;
                }
            }
            page.Append("<p class=\"total\">المجموع: ").Append(total.ToString(CultureInfo.InvariantCulture)).Append(" ₪</p>\n");
        }

        page.Append("</main>\n</body>\n</html>\n");
        return page.ToString();
    }

    // Only http and https addresses become pictures; anything else could make the browser run or fetch something else.
    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
