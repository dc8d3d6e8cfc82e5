/*
 * Checks small startup and hot-update records at their edges: default values, negative or
 * overflowing numbers, and lists changed after construction. Most tests build a record directly
 * and read its properties back, with no engine or network. Asset key resolution also needs a
 * manifest, because the result depends on the files listed there.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class StartupRecordTests
{
    [Fact]
    public void Default_value_records_read_empty_texts()
    {
        // A default struct runs no constructor, so its text fields hold null; the properties have
        // to turn that into empty text when read.
        var report = default(StartupProgressReport);

        Assert.All(
            [report.StageCode, report.Message, report.Detail, default(AppUpdateExecutionResult).ReasonCode,
                default(BackendRealtimeCloseInfo).Reason],
            text => Assert.Equal("", text));
    }

    /// <summary>
    /// Zero already counts as known progress. NaN compares false with any number, so a check
    /// phrased as "not below zero" would wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Progress_is_determinate_from_zero(float progress, bool determinate) =>
        Assert.Equal(determinate, new StartupProgressReport("", "", progress, "").HasDeterminateProgress);

    [Fact]
    public void The_authority_digest_is_the_last_argument_of_configuration_content()
    {
        var content = new StartupConfigContent("url", "base", "digest", "version", "schema", "authority");

        Assert.Equal(
            ("version", "schema", "authority"), (content.ConfigVersion, content.ConfigSchemaVersion, content.AuthorityManifestSha256));
    }

    [Fact]
    public void A_summary_ignores_negative_counts_and_never_wraps()
    {
        // The -5 counts as 0, so the total is 0 + 10 + 20 = 30, and the last argument brings the
        // content total to 37.
        var summary = new StartupDownloadSummary("", -5, 10, 20, 7);

        Assert.Equal((0, 30, 37), (summary.HotUpdateBytes, summary.TotalBytes, summary.TotalContentBytes));
        Assert.Throws<OverflowException>(() => new StartupDownloadSummary("", long.MaxValue, 1, 0, 0));
        // Here the first three counts still fit in a long; just the addition of the last one
        // overflows, so that second sum needs its own overflow check.
        Assert.Throws<OverflowException>(() => new StartupDownloadSummary("", long.MaxValue, 0, 0, 1));
    }

    [Theory]
    [InlineData(false, "loaded-from")]
    [InlineData(true, "copied-from")]
    public void A_last_known_good_copy_reports_where_it_was_copied_from(bool isCopy, string url)
    {
        var manifest = new HotUpdateManifest { isLastKnownGoodLocalCache = isCopy, sourceRuntimeManifestUrl = "copied-from" };

        Assert.Equal(url, new StartupPreparedContentSelection(manifest, "loaded-from", null).RuntimeManifestUrl);
    }

    /// <summary>
    /// The second row already holds b_dt, which must be neither added again nor moved.
    /// </summary>
    [Theory]
    [InlineData("p1_home_entry", "a", true, "a b_dt")]
    [InlineData("p1_home_entry", "b_dt a", true, "b_dt a")]
    [InlineData("p1_home_entry", "a", false, "a")]
    [InlineData("p1_merge_entry", "a", true, "a")]
    public void Only_the_home_set_gains_required_decor_tiles(string setId, string keys, bool required, string resolved)
    {
        // The null entry comes first, so the search through the files must step over it to reach
        // the labelled one.
        var manifest = new HotUpdateManifest { files = [null!, new() { required = required, labels = ["bundle:decor_tiles"] }] };
        var request = new AssetDeliveryRequiredSetRequest(setId, keys.Split(' '));

        Assert.Equal(resolved.Split(' '), request.ResolveKeysOrLabels(manifest));
        // Resolving returns the extended list and leaves the request's own keys alone.
        Assert.Equal(keys.Split(' '), request.KeysOrLabels);
    }

    [Fact]
    public void Records_keep_their_own_copy_of_a_list()
    {
        List<string> keys = ["a"];
        var request = new AssetDeliveryRequiredSetRequest("set", keys);
        var plan = new AssetDeliveryDownloadPlan("set", keys, 0, null, AssetDeliveryDownloadPlanStatus.Ready, null);
        var result = new AssetDeliveryRequiredDownloadResult("set", keys, "", "", true, true);

        // Emptying the shared source list exposes any record that kept a reference to it.
        keys.Clear();

        Assert.All([request.KeysOrLabels, plan.KeysOrLabels, result.KeysOrLabels], kept => Assert.Equal(["a"], kept));
    }
}
