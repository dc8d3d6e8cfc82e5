/*
 * Checks that the recovery steps end without a single wait when their context, selection, load
 * result, manifest path or store is missing.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class LastKnownGoodRecoveryTests
{
    // Without what they need, the recovery steps answer at once: no selection, no attempt, no promotion.
    [Fact]
    public void Recovery_steps_without_a_context_a_selection_or_a_store_decline_at_once()
    {
        using var test = new TestEngine();
        // The empty registry holds no store, which is what the steps with a complete set of
        // arguments run into.
        var context = new HotUpdateContext(new ServiceRegistry(), new(), new EngineQuillLogger());
        var loaded = new QuillmereBoot.HotUpdateLoadResult { DataMode = "cdn", CompatibleSetFingerprint = new('a', 64) };
        var selection = new QuillmereBoot.LastKnownGoodSelection("slot/manifest.json", "release-1", new('b', 64), "storedCompatibleSet");
        // Collects selections and permissions in one list, in the order of the steps. The
        // permissions pass through lambdas because a bool must be boxed to go in.
        var answers = new List<object?>();

        IEnumerable<Wait>[] steps =
        [
            QuillmereBoot.ResolveLastKnownGoodSelection(null, loaded, answers.Add),
            QuillmereBoot.ResolveLastKnownGoodSelection(context, null, answers.Add),
            QuillmereBoot.ResolveLastKnownGoodSelection(context, loaded, answers.Add),
            QuillmereBoot.RecordLastKnownGoodBootAttempt(null, selection, allowed => answers.Add(allowed)),
            QuillmereBoot.RecordLastKnownGoodBootAttempt(context, null, allowed => answers.Add(allowed)),
            QuillmereBoot.RecordLastKnownGoodBootAttempt(context, selection, allowed => answers.Add(allowed)),
            QuillmereBoot.PromoteLastKnownGoodIfBusinessReady(null, "slot/manifest.json", loaded),
            QuillmereBoot.PromoteLastKnownGoodIfBusinessReady(context, " ", loaded),
            QuillmereBoot.PromoteLastKnownGoodIfBusinessReady(context, "slot/manifest.json", null),
        ];

        // Enumerating is what runs the steps, so this has to come before the answers are compared.
        Assert.All(steps, Assert.Empty);
        // Three selections are null and three attempts are disallowed. The three promotions have
        // no callback and are judged by their empty sequences alone.
        Assert.Equal([null, null, null, false, false, false], answers);
    }
}
