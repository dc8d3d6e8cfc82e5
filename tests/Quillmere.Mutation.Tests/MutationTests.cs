/*
 * Runs the whole mutation campaign as one test: each document's numbers are cut into batches, each
 * batch goes to a child process through MutantBatch.Run, and the outcomes are put back in order,
 * summed up and judged. The depth counts are written before the assertions, so a failing run shows
 * them too.
 */
using Quillmere.Testing;
using Xunit.Abstractions;

namespace Quillmere.Mutation.Tests;

public sealed class MutationTests(ITestOutputHelper output)
{
    private const int MutantsPerProcess = 100;
    private const int ProcessesAtOnce = 4;

    /// <summary>
    /// The short form is a fortieth in whole numbers: 600 gives 15 mutants and 1300 gives 32. In
    /// the long form 1300 mutants make 13 batches of 100.
    /// </summary>
    private static readonly Dictionary<Document, int> LongForm = new()
    {
        [Document.BootstrapConfiguration] = 600,
        [Document.ContentIndex] = 600,
        [Document.Directory] = 700,
        [Document.Preflight] = 1000,
        [Document.ReinstallDemand] = 600,
        [Document.RuntimeManifest] = 1300,
        [Document.RootedManifest] = 1300,
        [Document.ConfigManifest] = 600,
        [Document.Catalog] = 1100,
        [Document.Scene] = 1200,
        [Document.SdkMessage] = 1000,
    };

    [Fact]
    public void Whatever_an_outside_document_says_it_is_accepted_or_refused_and_does_no_harm()
    {
        var batches = LongForm.SelectMany(share => Enumerable.Range(1, Campaign.Size(shortForm: share.Value / 40, longForm: share.Value))
            .Chunk(MutantsPerProcess)
            .Select(numbers => (Document: share.Key, Numbers: numbers)));
        var outcomes = batches.AsParallel().WithDegreeOfParallelism(ProcessesAtOnce)
            .SelectMany(batch => MutantBatch.Run(batch.Document, batch.Numbers))
            .OrderBy(outcome => (outcome.Document, outcome.Number))
            .ToList();

        foreach (var mutants in outcomes.GroupBy(outcome => outcome.Document))
        {
            var depths = mutants.CountBy(mutant => mutant.Depth).OrderBy(count => count.Key).Select(count => $"{count.Key} {count.Value}");
            output.WriteLine($"{mutants.Key}: {mutants.Count()} mutants; {string.Join(", ", depths)}");
        }

        var findings = outcomes.FindAll(outcome => outcome.Finding is not null);
        Assert.True(findings is [], string.Join("\n\n", findings.Select(found => $"{found.Document} {found.Number}, {found.Finding}")));
        // Mutants refused at the door would prove little about the code behind it. With 10000
        // outcomes, at least 2501 must reach Depth.Content.
        Assert.True(outcomes.Count(outcome => outcome.Depth >= Depth.Content) > outcomes.Count / 4, "Too few mutants got deep.");
    }
}
