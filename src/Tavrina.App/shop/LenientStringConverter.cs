using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavrina.App.Shop;

/// <summary>
/// Reads every record member as text whatever the server put there, so one odd value does not empty a
/// whole list: null reads as "", a number or true/false as its JSON text (12 as "12"), an object or an
/// array as "".
/// </summary>
internal sealed class LenientStringConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString() ?? "";
            case JsonTokenType.Number:
            case JsonTokenType.True:
            case JsonTokenType.False:
                using (var value = JsonDocument.ParseValue(ref reader))
                {
                    return value.RootElement.GetRawText();
                }
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return "";
            default:
                return "";
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}
