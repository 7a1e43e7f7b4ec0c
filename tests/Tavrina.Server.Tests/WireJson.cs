using System.Text.Json;

namespace Tavrina.Server.Tests;

/// <summary>Reads a list body as an array of objects, keeping each object's members in the order sent.</summary>
public static class WireJson
{
    public static List<List<(string Name, JsonElement Value)>> Records(string body)
    {
        using var document = JsonDocument.Parse(body);
        Assert.Equal(JsonValueKind.Array, document.RootElement.ValueKind);
        return document.RootElement.EnumerateArray()
            .Select(record =>
            {
                Assert.Equal(JsonValueKind.Object, record.ValueKind);
                return record.EnumerateObject().Select(member => (member.Name, member.Value.Clone())).ToList();
            })
            .ToList();
    }

    /// <summary>The records as name → text, after checking that every member is a JSON string.</summary>
    public static List<Dictionary<string, string>> StringRecords(string body) =>
        Records(body)
            .Select(record => record.ToDictionary(
                member => member.Name,
                member =>
                {
                    Assert.Equal(JsonValueKind.String, member.Value.ValueKind);
                    return member.Value.GetString()!;
                }))
            .ToList();
}
