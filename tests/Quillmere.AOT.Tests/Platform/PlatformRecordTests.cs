/*
 * Holds the platform records to shared rules by reflection, then checks single factories by value.
 * The reflective tests walk the list in Records, so a new public struct in that namespace is
 * covered without being named here. They rely on each record having exactly one public
 * constructor.
 */
using System.Collections;
using Quillmere.AOT.Platform;

namespace Quillmere.AOT.Tests.Platform;

public class PlatformRecordTests
{
    private static readonly Type[] Records = typeof(StartupMarker).Assembly.GetExportedTypes()
        .Where(type => type is { Namespace: "Quillmere.AOT.Platform", IsValueType: true, IsEnum: false })
        .ToArray();

    [Fact]
    public void Texts_and_lists_read_empty_when_absent_even_in_a_default_record()
    {
        // Without this check an empty list, for instance after a renamed namespace, would let the
        // loops pass unseen.
        Assert.NotEmpty(Records);

        foreach (var type in Records)
        {
            var constructor = Assert.Single(type.GetConstructors());
            // Two ways to end up without values: a default struct, for which the constructor never
            // runs, and a constructor called with nulls, which reflection turns into defaults for
            // value-type parameters. Replacing null in the constructor alone would fail the first.
            object[] blanks = [Activator.CreateInstance(type)!, constructor.Invoke(new object?[constructor.GetParameters().Length])];
            // Strings and lists are both enumerable, so one check serves both. A property of
            // another reference type would fail the cast.
            foreach (var property in type.GetProperties().Where(property => !property.PropertyType.IsValueType))
                Assert.All(blanks, blank => Assert.Empty((IEnumerable)property.GetValue(blank)!));
        }
    }

    [Fact]
    public void Records_show_their_members_in_the_order_of_their_constructor()
    {
        foreach (var type in Records)
        {
            var parameters = Assert.Single(type.GetConstructors()).GetParameters().Select(parameter => parameter.Name).ToList();
            // Properties that are not constructor parameters are left out, so computed ones do not
            // disturb the comparison.
            var members = type.GetProperties().Select(property => property.Name).Where(parameters.Contains);
            Assert.Equal(DeclaredOrder(type, parameters), members);
        }
    }

    // The compatibility-set request alone declares its last parameter, the expected digest, first.
    private static List<string?> DeclaredOrder(Type type, List<string?> parameters) =>
        type == typeof(RuntimeCompatibilitySetUpdateRequest) ? [parameters[^1], .. parameters[..^1]] : parameters;

    [Fact]
    public void Printing_a_record_reveals_no_session_token_or_payment_data()
    {
        const string secret = "hush-hush";
        var token = new PrivacyConsentEntryToken(secret, PrivacyConsentPhase.DeferredSdkInit, true, 1);
        // The token is also tested inside a login request, because printing a record prints its
        // members as well. Each record added here must carry the secret, or its check proves
        // nothing.
        object[] records =
        [
            new DeferredLoginStartupRequest(token, "v1", PrivacyTriggerSourceCode.ExplicitUserAction),
            new PlatformSessionExchangeRequest("provider", secret),
            new PurchaseFlowRequest("intent", "gems", "android", secret),
            new PurchaseFlowResult { Succeeded = true, TransactionId = secret, Receipt = secret, Payload = secret },
        ];

        Assert.All(records, record => Assert.DoesNotContain(secret, record.ToString()));
    }

    [Fact]
    public void A_failed_purchase_does_not_swap_product_and_platform()
    {
        var failed = PurchaseFlowResult.Failed("intent", "gems", "android", "declined", retryable: true);

        // Failed takes the product before the platform, but the constructor takes them the other
        // way round. Both are strings, so the compiler would accept a swap; the positional call
        // exposes it.
        Assert.Equal(new PurchaseFlowResult(false, "intent", "android", "", "gems", "", "", "declined", true), failed);
    }

    [Fact]
    public void A_full_screen_safe_area_raises_a_negative_size_to_zero()
    {
        var area = SafeAreaSnapshotDto.FullScreen(-1, 1920, SafeAreaSource.Fallback, 7);

        // The width of -1 becomes 0 while 1920 is kept, and the source and the final 7 are passed
        // through unchanged.
        var whole = new SafeAreaSnapshotDto(
            0, 1920, 0, 0, 0, 1920, 0, 0, 1, 1, 1, 1, SafeAreaOrientation.Unknown, SafeAreaSource.Fallback, true, 7, []);
        Assert.Equal(whole, area);
    }
}
