using System.Text;
using System.Text.Json.Nodes;

namespace Quillmere.Mutation.Tests;

/// <summary>Bends a JSON document in one to three places. The same seed gives the same mutants.</summary>
/// <param name="outsidePath">A path that hostile texts point at, and where nothing may appear.</param>
internal sealed class Mutator(int seed, string outsidePath)
{
    private static readonly string[] Values =
    [
        "null", "true", "[]", "[null]", "{}", "[[]]", "[{}]", "0", "1", "-1", "0.5", "1e38", "-1e38", "1e400",
        "2147483648", "9223372036854775807", "-9223372036854775808",
    ];

    private readonly Random random = new(seed);

    private readonly string[] texts =
    [
        "", " ", "\n", "\0", "*", ".", "..", "/", "//", "?", "#", "%", "%00", "{x}", "[x]", "0#x",
        "99#x", "é\u200e𝒬", "//\u200e", "\\\\\u200e",
        "../", "../../../../", "..\\..\\", "%2e%2e/", "%252e%252e%252f", "Assets/../../x",
        "$(data)/../x", "C:\\x", new('a', 300), new('0', 64),
        "http://", "http://elsewhere.test/", "https://elsewhere.test/", "//elsewhere.test/",
        "http://user@elsewhere.test/", "elsewhere.test",
        "http://127.0.0.1:1/", "http://[::1]/", "http://[", "ftp://elsewhere.test/", "jar:file:///x!/y",
        outsidePath, $"file://{outsidePath}",
        "<link=", "</color>", "System.Diagnostics.Process, System.Diagnostics.Process",
    ];

    public byte[] Mutate(byte[] json)
    {
        if (random.Next(10) == 0)
            return MutateBytes(json);

        var holder = new JsonArray(JsonNode.Parse(json));
        for (var edits = random.Next(4) == 0 ? 3 : 1; edits > 0; edits--)
            Edit(Pick(PlacesIn(holder).ToArray()), holder);
        return Encoding.UTF8.GetBytes(holder.FirstOrDefault()?.ToJsonString() ?? "null");
    }

    private static IEnumerable<Place> PlacesIn(JsonNode? parent)
    {
        var count = parent switch { JsonObject members => members.Count, JsonArray items => items.Count, _ => 0 };
        return Enumerable.Range(0, count).SelectMany(index => PlacesIn(parent![index]).Prepend(new Place(parent, index)));
    }

    private void Edit(Place place, JsonArray holder)
    {
        var (parent, index) = place;
        var text = parent[index] is JsonValue value && value.TryGetValue<string>(out var found) ? found : "";
        switch (random.Next(8), parent)
        {
            case (0, JsonObject members):
                members.RemoveAt(index);
                break;
            case (0, JsonArray items) when items != holder:
                items.RemoveAt(index);
                break;
            case (1, JsonArray items) when items != holder:
                items.Add(items[index]?.DeepClone());
                break;
            case (2, _):
                parent[index] = Pick(PlacesIn(holder).ToArray()) is var other ? other.Parent[other.Index]?.DeepClone() : null;
                break;
            case (3 or 4, _) when text.Length > 0:
                parent[index] = text.Insert(Pick([0, text.Length, text.LastIndexOf('/') + 1]), Pick(texts));
                break;
            case (5 or 6, _) when text.Length > 0 || parent[index] is null:
                parent[index] = Pick(texts);
                break;
            default:
                parent[index] = JsonNode.Parse(Pick(Values));
                break;
        }
    }

    private byte[] MutateBytes(byte[] json)
    {
        var at = random.Next(json.Length);
        return random.Next(4) switch
        {
            0 => json[..at],
            1 => [.. json[..at], .. "\\ud800"u8, .. json[at..]],
            2 => [.. json[..at], .. json[random.Next(json.Length)..]],
            _ => [.. json[..at], (byte)random.Next(256), .. json[(at + 1)..]],
        };
    }

    private T Pick<T>(T[] choices) => choices[random.Next(choices.Length)];

    private sealed record Place(JsonNode Parent, int Index);
}
