/*
 * Turns a JSON document into a damaged one, chosen by the seed alone. Mutate either breaks the
 * bytes, one time in eight, or parses the document and edits its tree once or three times; Edit
 * picks what to do to a place found by PlacesIn, and AnotherOfItsKind supplies a value of a
 * matching type. The choices draw from one random sequence, so adding, dropping or reordering a
 * draw or a table entry can give existing seeds other mutants.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quillmere.Mutation.Tests;

/// <summary>Bends a JSON document in one to three places. The same seed gives the same mutant.</summary>
internal sealed partial class Mutator(int seed)
{
    /// <summary>Stands for a path where nothing may appear, so that a mutant does not depend on a temporary folder's name.</summary>
    public const string OutsidePath = "/OUTSIDE";

    /// <summary>
    /// These are JSON source, not values, so 1e400 is written out as it stands. Two of
    /// 4611686018427387904 add up to one more than a signed 64-bit number holds.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "1", "2", "-1", "0.5", "99", "-99", "1e-30", "1e6", "1e12", "1e38", "-1e38", "1e400", "2147483647", "2147483648",
        "-2147483648", "4611686018427387904", "9223372036854775807", "-9223372036854775808", "\"NaN\"", "\"Infinity\"",
    ];

    private static readonly string[] Shapes = ["null", "true", "false", "7", "\"x\"", "[]", "[null]", "[[]]", "[{}]", "[\"\"]", "{}"];

    private static readonly string[] Texts =
    [
        "", " ", "\n", "\0", "*", ".", "..", "/", "//", "?", "#", "%", "%00", ",", "+", "@", ":", "{x}", "[x]", "0#x", "99#x",
        new('a', 300), new('a', 70_000), new('0', 64), new('f', 64), "<link=", "</color>", "<size=1e9>",
        "é\u200e𝒬", "//\u200e", "\\\\\u200e", "file://\u200e", "http://\u200e", "\u202e", "\ufeff", "\uffff", "İ\u0301", "\u3002",
        "../", "../../../../", "..\\..\\", "%2e%2e/", "%2E%2E%5C", "%252e%252e%252f", "%c0%ae%c0%ae/", "\uff0e\uff0e\uff0f", "..;/",
        "Assets/../../x", "$(data)/../x", "$(data)/x", "$(runtime)", "C:\\x", OutsidePath, $"file://{OutsidePath}", "/dev/zero",
        "http://", "http://elsewhere.test", "https://elsewhere.test/", "//elsewhere.test/", "\\\\elsewhere.test\\", "@elsewhere.test",
        ".elsewhere.test", "http://user@elsewhere.test/", "http://127.0.0.1:1", "http://localhost:1/", "http://[::1]/", "http://[",
        "http://x:99999", "ftp://elsewhere.test/", "jar:file:///x!/y", "javascript:x",
        "System.Diagnostics.Process, System.Diagnostics.Process", "x\u001b[2K\r\ninfo  [Quillmere] stage=hotupdate.entry\u202e",
    ];

    // Members that a reader knows and the sandbox does not write.
    private static readonly string[] AbsentMembers =
    [
        "manifestUrl", "resourcesBase", "contentBaseUrl", "authorityManifestSha256", "forceReinstallUrl", "backendTimeoutSeconds",
        "apiBaseUrl", "backendDeviceId", "code", "$id", "$bundled", "$builtIn",
    ];

    private readonly Random random = new(seed);

    [GeneratedRegex("""
        "[^"]+": *("[^"]*"|[\w.-]+)
        """)]
    private static partial Regex PlainMember { get; }

    public byte[] Mutate(byte[] json)
    {
        if (random.Next(8) == 0)
            return MutateBytes(json);

        // The wrapping array gives the root a parent, so the root can be replaced like any other
        // node. Edit never removes it or adds beside it, so holder[0] stays valid.
        var holder = new JsonArray(JsonNode.Parse(json));
        // The places are listed anew for each edit, because the last edit may have moved or
        // removed them.
        for (var edits = random.Next(4) == 0 ? 3 : 1; edits > 0; edits--)
            Edit(Pick(PlacesIn(holder).ToArray()), holder);
        return Encoding.UTF8.GetBytes(holder[0]?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Lists a node before its descendants: for [{"a":[1]}] the object, the inner array and the 1.
    /// It is lazy, so callers copy it to an array before they change the tree.
    /// </summary>
    private static IEnumerable<Place> PlacesIn(JsonNode? parent)
    {
        var count = parent switch { JsonObject members => members.Count, JsonArray items => items.Count, _ => 0 };
        return Enumerable.Range(0, count).SelectMany(index => PlacesIn(parent![index]).Prepend(new Place(parent, index)));
    }

    private void Edit(Place place, JsonArray holder)
    {
        var (parent, index) = place;
        // A roll that no case takes falls to the default: 3 and 7 to 11 for an object member, 7 to
        // 11 for an array item, and 0, 1, 3 and 7 to 11 for the root.
        switch (random.Next(12), parent)
        {
            case (0, JsonObject members):
                members.RemoveAt(index);
                break;
            case (0 or 1, JsonArray items) when items != holder:
                items.RemoveAt(index);
                break;
            case (1, JsonObject members):
                members[Pick(AbsentMembers)] = random.Next(3) == 0 ? JsonNode.Parse(Pick(Numbers)) : Pick(Texts);
                break;
            case (2 or 3, JsonArray items) when items != holder:
                items.Add(items[index]?.DeepClone());
                break;
            case (2 or 4, _):
                // A node can have only one parent, so the other value is cloned, and before the
                // assignment, so that even an ancestor can be copied into its own descendant.
                parent[index] = Pick(PlacesIn(holder).ToArray()) is var other ? other.Parent[other.Index]?.DeepClone() : null;
                break;
            case (5 or 6, _):
                parent[index] = JsonNode.Parse(random.Next(2) == 0 ? "null" : Pick(Shapes));
                break;
            default:
                // Half the strings get a text inserted at the start, at the end or after the last
                // slash: in "a/b" that is index 2, and without a slash it is 0. The other strings,
                // and null, are replaced whole.
                parent[index] = AnotherOfItsKind(parent[index]);
                break;
        }
    }

    // A value of the right type gets past the JSON reader.
    private JsonNode? AnotherOfItsKind(JsonNode? node) => node switch
    {
        JsonValue value when value.TryGetValue<string>(out var text) && random.Next(2) == 0 =>
            text.Insert(Pick([0, text.Length, text.LastIndexOf('/') + 1]), Pick(Texts)),
        JsonValue value when value.TryGetValue<bool>(out var flag) => !flag,
        JsonValue value when !value.TryGetValue<string>(out _) => JsonNode.Parse(Pick(Numbers)),
        JsonArray => new JsonArray(Pick(Texts)),
        JsonObject => new JsonObject(),
        _ => Pick(Texts),
    };

    private byte[] MutateBytes(byte[] json)
    {
        var at = random.Next(json.Length);
        // Latin-1 keeps one character per byte, so match positions are byte positions.
        var member = Pick(PlainMember.Matches(Encoding.Latin1.GetString(json)).ToArray());
        var memberEnd = member.Index + member.Length;
        // For a member "a":1 that starts at byte 10 and ends before 15, case 2 repeats it after a
        // comma, case 3 inserts at 11 or 14, and case 5 at 15. Case 3 adds half a surrogate pair,
        // case 4 bytes that are not valid UTF-8, and case 6 puts a byte order mark in front.
        return random.Next(8) switch
        {
            0 => json[..at],
            1 => [.. json[..at], .. json[random.Next(json.Length)..]],
            2 => [.. json[..memberEnd], (byte)',', .. json[member.Index..]],
            3 => Insert(Pick([member.Index + 1, memberEnd - 1]), "\\ud800"u8),
            4 => Insert(memberEnd - 1, [0xC0, 0xFF]),
            5 => Insert(memberEnd, Encoding.UTF8.GetBytes($",\"deep\":{new('[', 5000)}{new(']', 5000)}")),
            6 => [.. Pick([Encoding.UTF8, Encoding.Unicode]).Preamble, .. json],
            _ => [.. json[..at], (byte)random.Next(256), .. json[(at + 1)..]],
        };

        byte[] Insert(int index, ReadOnlySpan<byte> bytes) => [.. json[..index], .. bytes, .. json[index..]];
    }

    private T Pick<T>(T[] choices) => choices[random.Next(choices.Length)];

    /// <summary>
    /// Holds parent and index rather than the node, since a JSON null is a null reference and could
    /// not be found again.
    /// </summary>
    private sealed record Place(JsonNode Parent, int Index);
}
