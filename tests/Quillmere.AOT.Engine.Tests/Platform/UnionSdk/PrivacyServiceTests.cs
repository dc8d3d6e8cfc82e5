/*
 * Checks when the privacy service asks the player, when it answers from an earlier grant and when
 * it refuses outright. Ask sends a consent request with a chosen purpose, policy version and issue
 * time, and the rig plays the player's reply. The gate is queried separately through CheckPurpose,
 * which decides from what has been granted so far.
 */
using Quillmere.AOT.Platform;
using static Quillmere.AOT.Platform.PrivacyPurpose;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

public sealed class PrivacyServiceTests
{
    /// <summary>
    /// Requests for the same purpose and policy join the pending one, while another purpose is
    /// refused until it is answered. Afterwards the grant covers Analytics as well, without a
    /// second call. The gate leaves a marker for each of the two decisions that are not Allowed.
    /// </summary>
    [Fact]
    public void One_grant_serves_both_purposes_until_another_policy_is_asked_about()
    {
        using var rig = new SdkRig();
        PrivacyGateDecision Gate(PrivacyPurpose purpose, string policy) =>
            rig.Privacy.CheckPurpose(purpose, new() { PolicyVersion = policy }).Decision;

        // A success that nobody asked for must not count as consent.
        rig.Answer("OnPrivacy", "success");
        Assert.False(rig.Privacy.IsGranted);

        var (first, joined) = (Ask(rig, LoginCompletion, "v1"), Ask(rig, LoginCompletion, "v1"));
        Assert.Equal("privacyConsentRequestAlreadyPending", rig.Test.Await(Ask(rig, Analytics, "v1")).ErrorCode);
        rig.Answer("OnPrivacy", "success");
        var later = Ask(rig, Analytics, "v1");
        Assert.All([first, joined, later], ask => Assert.Equal(PrivacyConsentStatus.Granted, rig.Test.Await(ask).Status));
        Assert.Equal(
            [PrivacyGateDecision.Allowed, PrivacyGateDecision.RequiresConsent, PrivacyGateDecision.Blocked],
            [Gate(Analytics, "v1"), Gate(Analytics, "v2"), Gate(Ads, "v1")]);
        Assert.Equal(
            ["PrivacyGateBlocked Analytics privacyConsentRequired", "PrivacyGateBlocked Ads unionSdkPrivacyPurposeUnsupported"],
            rig.Markers);

        // Asking about a new policy withdraws the old grant at once, before the player has
        // answered.
        var newer = Ask(rig, Analytics, "v2");
        Assert.False(rig.Privacy.IsGranted);
        // Valid JSON that holds no answer counts as a failed request, not as a grant.
        rig.Send("OnPrivacy", "null");
        var failed = rig.Test.Await(newer);
        Assert.Equal((PrivacyConsentStatus.Failed, "unionSdkPrivacyConsentFailed"), (failed.Status, failed.ErrorCode));
        Assert.Equal(["RequestPrivacyConsent(v1)", "RequestPrivacyConsent(v2)"], rig.Calls);
    }

    /// <summary>
    /// Each row spoils one thing: an unsupported purpose, a blank policy version or an issue time
    /// of zero. The refusals are final, so none is retryable.
    /// </summary>
    [Theory]
    [InlineData(Ads, "v1", 1, "unionSdkPrivacyPurposeUnsupported")]
    [InlineData(Analytics, " ", 1, "privacyPolicyVersionMissing")]
    [InlineData(Analytics, "v1", 0, "privacyConsentEntryTokenInvalid")]
    public void An_unfit_request_never_reaches_the_player(PrivacyPurpose purpose, string policy, long issuedAt, string code)
    {
        using var rig = new SdkRig();

        var result = rig.Test.Await(Ask(rig, purpose, policy, issuedAt));

        Assert.Equal((PrivacyConsentStatus.Blocked, code, false), (result.Status, result.ErrorCode, result.Retryable));
        Assert.Empty(rig.Calls);
    }

    private static Task<PrivacyConsentResult> Ask(SdkRig rig, PrivacyPurpose purpose, string policy, long issuedAt = 1) =>
        rig.Privacy.RequestConsentAsync(
            new() { Purpose = purpose, PolicyVersion = policy, EntryToken = SdkRig.Entry with { IssuedAtUnixMs = issuedAt } }, default);
}
