/*
 * Runs numbered mutants of one document in a child process and reports for each how deep it got
 * and what it broke. Run starts the child with the document's name and the numbers; there RunHere
 * builds one batch, and Try mutates, feeds and judges each number, printing one line of JSON that
 * Run reads back. Mutants are made from a copy with stable addresses, and Feed puts the real ones
 * back before the input is used. The watchman gathers complaints during a feed, so they must be
 * taken before the next one starts.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <param name="Finding">The change and what it caused; null if it did no harm.</param>
internal sealed record Outcome(Document Document, int Number, Depth Depth, string? Finding);

/// <summary>Some mutants of one document, in a process of their own. A mutant's number is its seed, so it can be run alone.</summary>
internal sealed partial class MutantBatch : IDisposable
{
    private readonly Document document;
    private readonly ServedDocuments? served;
    private readonly Watchman watchman;
    private readonly byte[] original;

    // What differs from run to run is hidden from the mutator.
    private readonly (string Real, string Stable)[] disguises;

    private MutantBatch(Document document)
    {
        this.document = document;
        served = document == Document.SdkMessage ? null : new ServedDocuments(document);
        string[] origins = served is null ? [] : [served.Sandbox.Server.Origin, served.Sandbox.SecureServer.Origin];
        Environment.SetEnvironmentVariable(ThrowawayCertificate.TrustVariable, served?.Sandbox.TrustedCertificatePath);
        watchman = new Watchman(origins);
        // Real and stable are paired by position, the plain origin first, then the secure one; an
        // SDK message has only the outside path to hide.
        disguises = [.. origins.Zip(["http://127.0.0.1:11111", "https://127.0.0.1:22222"]), (watchman.OutsidePath, Mutator.OutsidePath)];
        original = Rewrite(served?.Original ?? SdkConversation.Message, disguises);
    }

    [GeneratedRegex("""
        "\w*(?:[Uu]rl|Base)" *: *("(?:[^"\\]|\\.)*")
        """)]
    private static partial Regex AddressMember { get; }

    public static IEnumerable<Outcome> Run(Document document, int[] numbers) => ChildProcess
        .Run(RunHere, [$"{document}", .. numbers.Select(number => $"{number}")])
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => JsonSerializer.Deserialize<Outcome>(line)!);

    public void Dispose()
    {
        watchman.Dispose();
        served?.Dispose();
    }

    private static void RunHere(string[] arguments)
    {
        using var batch = new MutantBatch(Enum.Parse<Document>(arguments[0]));
        batch.RequireThatTheOriginalPasses();
        foreach (var number in arguments[1..].Select(int.Parse))
            Console.WriteLine(JsonSerializer.Serialize(batch.Try(number)));
        // Fed once more at the end: a mutant that left lasting damage in the process can make the
        // original fail here.
        batch.RequireThatTheOriginalPasses();
    }

    // Or the mutants would be refused for some other reason than their own.
    private void RequireThatTheOriginalPasses()
    {
        var depth = Feed(original, frame: TimeSpan.FromMilliseconds(0.25));
        Assert.Equal("", string.Join('\n', watchman.TakeComplaints()));
        Assert.Equal(Depth.Done, depth);
    }

    private Outcome Try(int number)
    {
        // The document's position in the enum sets the range of seeds: Preflight is 3, so its
        // mutant 17 has seed 3000017, and documents share no seed while numbers stay below a
        // million.
        var mutant = new Mutator(seed: (int)document * 1_000_000 + number).Mutate(original);
        var depth = Feed(mutant, frame: TimeSpan.FromMilliseconds(20));
        if (document == Document.Preflight && depth >= Depth.Code && !NamesManifestDigest(mutant))
            watchman.Complain("Code ran from a runtime manifest for which the release check named no digest");
        // One complaint is enough for the report, but taking them clears the others and the stray
        // files too, so the next mutant starts with none.
        var finding = watchman.TakeComplaints() is [var complaint, ..] ? $"{ChangeIn(mutant)}\n{complaint}" : null;
        return new Outcome(document, number, depth, finding);
    }

    private Depth Feed(byte[] disguised, TimeSpan frame)
    {
        var input = Rewrite(disguised, disguises.Select(pair => (pair.Stable, pair.Real)));
        if (served is null)
            return SdkConversation.Run(watchman, input);

        served.Replace(input);
        // For other documents the list stays empty, so a request they cause to a foreign origin is
        // a complaint.
        if (document is Document.BootstrapConfiguration or Document.Directory or Document.Preflight or Document.ReinstallDemand)
            watchman.AnnouncedOrigins = [.. OriginsAnnouncedBy(input)];
        return WholeBoot.Run(watchman, served.Sandbox.PackagePath, frame);
    }

    // Only an address counts: a relative path that leads to another host is a finding in these documents too.
    private static IEnumerable<string> OriginsAnnouncedBy(byte[] input) =>
        from member in AddressMember.Matches(Encoding.UTF8.GetString(input))
        let address = Regex.Replace(member.Groups[1].Value[1..^1], @"\\(u[0-9A-Fa-f]{4}|[\\n])", escape => Regex.Unescape(escape.Value))
        select RuntimeUrlUtility.TryParseAbsoluteUri(address, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "";

    /// <summary>
    /// The kinds are checked first because TryGetProperty throws on anything but an object. An
    /// answer that is not JSON names no digest.
    /// </summary>
    private static bool NamesManifestDigest(byte[] answer)
    {
        try
        {
            using var json = JsonDocument.Parse(answer);
            return json.RootElement is { ValueKind: JsonValueKind.Object } root
                && root.TryGetProperty("runtimeContent", out var content) && content.ValueKind == JsonValueKind.Object
                && content.TryGetProperty("manifestSha256", out var digest) && digest.ValueKind == JsonValueKind.String
                && HashUtility.IsSha256(digest.GetString());
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Latin-1 maps each byte to one character and back, so invalid UTF-8 in a mutant survives the
    /// replacement unchanged.
    /// </summary>
    private static byte[] Rewrite(byte[] bytes, IEnumerable<(string From, string To)> changes) => Encoding.Latin1.GetBytes(
        changes.Aggregate(Encoding.Latin1.GetString(bytes), (text, change) => text.Replace(change.From, change.To)));

    private string ChangeIn(byte[] mutant)
    {
        var changed = Encoding.UTF8.GetString(mutant);
        // A mutant edited as a tree is written compactly, one edited as bytes keeps the original
        // spacing, so the spelling with the longer common prefix is the one to compare with. With
        // 500 characters in common, characters 440 up to 600 are shown.
        string[] spellings = [Encoding.UTF8.GetString(original), JsonNode.Parse(original)!.ToJsonString()];
        var from = Math.Max(0, spellings.Max(spelling => changed.AsSpan().CommonPrefixLength(spelling)) - 60);
        return $"first changed in: {changed[from..Math.Min(changed.Length, from + 160)]}";
    }
}
