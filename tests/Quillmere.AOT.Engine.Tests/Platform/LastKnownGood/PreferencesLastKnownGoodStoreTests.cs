/*
 * Tests the record of the last content set that ran well: promoting it, selecting it as a
 * fallback, counting boot attempts and clearing it. CandidateOf materializes a slot and describes
 * it as a candidate, and Promote, Select and Attempt run the store's calls on the set's engine.
 * The record lives in the engine's preferences, so a test can read or alter it there. Selection
 * needs an earlier promotion and checks the slot's files again.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Launcher.Tests.Content;
using Quillmere.Platform;

namespace Quillmere.Launcher.Tests.Platform;

public class PreferencesLastKnownGoodStoreTests
{
    private readonly PreferencesLastKnownGoodStore store = new();

    [Fact]
    public void A_set_is_promoted_selected_and_blocked_on_its_fourth_attempt_until_promoted_again()
    {
        using var set = new ServedSet();
        Assert.Equal("noCompatibleLkg", Select(set, RequestFor(set)).RecoveryReasonCode);

        var candidate = CandidateOf(set);
        Assert.Equal(new(LkgPromotionStatus.Promoted, candidate.CandidateSlotId, "", "", false), Promote(set, candidate));
        // The host is saved with the record, because a set promoted on one host must not be
        // selected on another.
        Assert.Contains("\"AndroidApp\"", SavedPreferences(set));

        var selected = new LkgSelectionResult(
            LkgSelectionStatus.SelectedFallback, candidate.CandidateSlotId, "set-1", candidate.RuntimeManifestHash,
            "storedCompatibleSet", "", false, candidate.CompatibleSetFingerprint);
        Assert.Equal(selected, Select(set, RequestFor(set)));

        // The same attempt values are passed each time, so the rising count comes from the store.
        // Three attempts are recorded, and the fourth is blocked as a boot loop.
        for (var count = 1; count <= 3; count++) Assert.Equal(new(LkgBootGuardStatus.Recorded, count, false, ""), Attempt(set, candidate));
        Assert.Equal(new(LkgBootGuardStatus.BlockedCandidate, 4, true, "bootLoopDetected"), Attempt(set, candidate));
        // The count is saved under a key ending in a 64-digit hash, so it outlasts the process
        // that may have failed to boot.
        Assert.Matches("""Quillmere\.Platform\.Lkg\.BootAttempt\.[0-9a-f]{64}":\s*4""", SavedPreferences(set));

        // The candidate follows itself here, so the previous slot is its own. Promotion also
        // clears its count, and the next attempt is the first again.
        Assert.Equal(candidate.CandidateSlotId, Promote(set, candidate).PreviousSlotId);
        Assert.Equal(1, Attempt(set, candidate).RecordedAttemptCount);
    }

    [Fact]
    public void Only_a_stable_and_intact_set_is_promoted()
    {
        using var set = new ServedSet();
        var candidate = CandidateOf(set);
        var early = candidate with { StabilityPoint = StartupStabilityPoint.EnterGameRequested };

        Assert.Equal("stabilityPointNotAllowed", Promote(set, early).ErrorCode);
        Assert.Equal("badLkgCandidate", Promote(set, candidate with { DataMode = " " }).ErrorCode);
        Assert.Equal("badLkgCandidate", Promote(set, candidate with { CompatibleSetRequiredFileCount = 2 }).ErrorCode);
        // The three refusals above must not have stored anything.
        Assert.False(PreferencesLastKnownGoodStore.TryGetActiveLocalManifestDescriptor(out _, out _, out _, out _));

        // The same early stability point is accepted once the boot-only exception is requested.
        Assert.Equal(LkgPromotionStatus.Promoted, Promote(set, early with { IsBootOnlyExceptionRequested = true }).Status);
        Assert.True(PreferencesLastKnownGoodStore.TryGetActiveLocalManifestDescriptor(out var path, out var hash, out _, out var count));
        Assert.Equal((candidate.CandidateSlotId, candidate.RuntimeManifestHash, 3), (path, hash, count));
    }

    [Fact]
    public void A_set_copied_from_another_address_takes_over_its_slot_and_serves_again_once_promoted()
    {
        using var set = new ServedSet();
        var first = CandidateOf(set);
        Promote(set, first);
        // Asks by fingerprint, which does not depend on the address the set was served from.
        var sameSet = RequestFor(set) with { RequestedCompatibleSetFingerprint = first.CompatibleSetFingerprint };

        var moved = CandidateOf(set, "cdn/moved.json");
        // The published bytes are the same, so the slot is too, but its local manifest names the
        // new source and gets another hash. The stored record still holds the old hash, so it
        // selects nothing until the moved set is promoted.
        Assert.Equal(first.CandidateSlotId, moved.CandidateSlotId);
        Assert.Equal(LkgSelectionStatus.NoCompatibleLkg, Select(set, sameSet).Status);

        Promote(set, moved);
        Assert.Equal(moved.RuntimeManifestHash, Select(set, sameSet).RuntimeManifestHash);
    }

    [Fact]
    public void A_promotion_that_cannot_be_saved_is_not_reported_as_done()
    {
        using var set = new ServedSet();
        // A folder where the preferences file belongs makes saving fail, and the exception has to
        // reach the caller instead of a success result.
        Directory.CreateDirectory(PreferencesFile(set));

        Assert.Throws<IOException>(() => Promote(set, CandidateOf(set)));
    }

    [Fact]
    public void The_stored_set_serves_only_the_content_and_build_it_ran_as()
    {
        using var set = new ServedSet();
        var candidate = CandidateOf(set);
        Promote(set, candidate);
        var (exact, content) = (RequestFor(set), set.Selection);
        // A hash may differ in case, a requested fingerprint needs no content request, and neither
        // the case and query of the resources address nor the config version is held against the
        // set.
        LkgSelectionRequest[] fitting =
        [
            exact with { RequestedRuntimeManifestId = "set-1" },
            exact with { RequestedRuntimeManifestHash = candidate.RuntimeManifestHash.ToUpperInvariant() },
            exact with { RequestedCompatibleSetFingerprint = candidate.CompatibleSetFingerprint, RuntimeContentRequest = default },
            exact with { RuntimeContentRequest = content with { ResourcesBase = set.Server.Url("RES?v=2"), ConfigVersion = "9" } },
        ];
        // Each row differs in a single value, so each shows that this value is compared. The
        // manifest id, unlike the hash, is case-sensitive, and one trailing slash makes another
        // manifest address.
        LkgSelectionRequest[] unfitting =
        [
            exact with { RequestedRuntimeManifestId = "SET-1" },
            exact with { RequestedRuntimeManifestHash = new string('0', 64) },
            exact with { RequestedCompatibleSetFingerprint = new string('0', 64) },
            exact with { ClientVersion = "1.0.1" },
            exact with { AotVersion = "1.0.1" },
            exact with { DataMode = "local-dev" },
            exact with { RuntimeContentRequest = content with { ManifestUrl = content.ManifestUrl + "/" } },
            exact with { RuntimeContentRequest = content with { ResourcesBase = set.Server.Url("res2") } },
            exact with { RuntimeContentRequest = content with { HotUpdateVersion = "0.2.0" } },
        ];

        Assert.All(fitting, request => Assert.Equal(LkgSelectionStatus.SelectedFallback, Select(set, request).Status));
        Assert.All(unfitting, request => Assert.Equal(LkgSelectionStatus.NoCompatibleLkg, Select(set, request).Status));
    }

    [Theory]
    [InlineData("damaged file")]
    [InlineData("other host")]
    public void A_set_that_is_no_longer_what_was_promoted_is_not_selected(string change)
    {
        using var set = new ServedSet();
        Promote(set, CandidateOf(set));
        // The record itself is untouched here, so the refusal can only come from checking the
        // files again.
        if (change == "damaged file") File.WriteAllText(Directory.GetFiles(set.Slots, "*.dll", SearchOption.AllDirectories).Single(), "");
        if (change == "other host") set.Engine.Engine.Preferences.SetString("Quillmere.Platform.Lkg.Host", "Editor");

        Assert.Equal(LkgSelectionStatus.NoCompatibleLkg, Select(set, RequestFor(set)).Status);
    }

    [Fact]
    public void A_set_that_is_cleared_while_its_files_are_being_proven_is_not_selected()
    {
        using var set = new ServedSet();
        Promote(set, CandidateOf(set));

        // Now and then the worker is done before the call returns, which leaves no moment to clear in.
        Task<LkgSelectionResult> selection;
        do selection = store.SelectAsync(RequestFor(set), default);
        while (selection is { IsCompletedSuccessfully: true } && set.Engine.Await(selection).SelectedSlotId is not "");
        // Clearing comes between starting the selection and awaiting it. The files are still
        // intact, so the answer has to take into account that the record has gone meanwhile.
        PreferencesLastKnownGoodStore.Clear();

        Assert.Equal(LkgSelectionStatus.NoCompatibleLkg, set.Engine.Await(selection).Status);
    }

    [Fact]
    public void Clearing_erases_the_record_and_its_attempts_but_not_those_of_another_set()
    {
        using var set = new ServedSet();
        var candidate = CandidateOf(set);
        // Another manifest id is enough to give attempts a count of their own, even for the same
        // slot.
        var other = candidate with { RuntimeManifestId = "set-0" };
        Promote(set, candidate);
        Attempt(set, candidate);
        Attempt(set, other);

        PreferencesLastKnownGoodStore.Clear();

        // Counts keys by their shared prefix: the one left is the other set's attempt count, which
        // then goes on from 1 to 2.
        Assert.Equal(1, SavedPreferences(set).AsSpan().Count("Quillmere.Platform.Lkg."));
        Assert.Equal(2, Attempt(set, other).RecordedAttemptCount);
    }

    [Fact]
    public void A_cancelled_call_is_an_answer_and_changes_nothing()
    {
        using var set = new ServedSet();
        var (candidate, cancelled) = (CandidateOf(set), new CancellationToken(canceled: true));

        Assert.Equal(LkgPromotionStatus.Cancelled, set.Engine.Await(store.PromoteAsync(candidate, cancelled)).Status);
        Assert.Equal("cancelled", set.Engine.Await(store.SelectAsync(RequestFor(set), cancelled)).ErrorCode);
        Assert.Equal("cancelled", Attempt(set, candidate, cancelled).ErrorCode);
        // No preferences file exists, so none of the three cancelled calls saved anything.
        Assert.False(File.Exists(PreferencesFile(set)));
    }

    /// <summary>
    /// The slot's manifest path doubles as slot id, and hash, fingerprint and count are taken from
    /// the slot, so tests get a valid candidate and spoil single values of it.
    /// </summary>
    private static LkgPromotionRequest CandidateOf(ServedSet set, string source = ServedSet.ManifestPath)
    {
        var slot = set.Materialize(source);
        return new LkgPromotionRequest(
            StartupStabilityPoint.BusinessReady, "set-1", slot.RuntimeManifestHash, slot.ManifestPath, false, "", "", "cdn",
            slot.CompatibleSetFingerprint, slot.RequiredFileCount);
    }

    /// <summary>
    /// Id, hash and fingerprint are left blank, which asks for no particular set; versions, data
    /// mode and content still have to fit.
    /// </summary>
    private static LkgSelectionRequest RequestFor(ServedSet set) => new("", "", "1.0.0", "1.0.0", "cdn", "", set.Selection);

    private static string PreferencesFile(ServedSet set) => Path.Join(set.Engine.Engine.App.DataFolder, Preferences.FileName);

    private static string SavedPreferences(ServedSet set) => File.ReadAllText(PreferencesFile(set));

    private LkgPromotionResult Promote(ServedSet set, LkgPromotionRequest request) =>
        set.Engine.Await(store.PromoteAsync(request, default));

    private LkgSelectionResult Select(ServedSet set, LkgSelectionRequest request) => set.Engine.Await(store.SelectAsync(request, default));

    private LkgBootGuardResult Attempt(ServedSet set, LkgPromotionRequest candidate, CancellationToken cancellationToken = default)
    {
        var attempt = new LkgBootAttempt(candidate.RuntimeManifestId, candidate.RuntimeManifestHash, candidate.CandidateSlotId, 1, 0);
        return set.Engine.Await(store.RecordBootAttemptAsync(attempt, cancellationToken));
    }
}
