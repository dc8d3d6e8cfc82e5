/*
 * Checks the bridge between the game and the publisher SDK in both directions. Messages that
 * SdkRig sends to the named handlers are parsed and come out as events, which Describe turns into
 * short text. Calls made on the bridge or on the static SDKMain go to the host as recorded text,
 * or return a Failed result with a reason code. The remaining tests cover which bridge or callback
 * receiver is listening when several exist.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform.UnionSdk;
using Quillmere.Platform.UnionSdkOfficial;
using static Quillmere.Platform.UnionSdk.UnionSdkNativeCallResult;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

public sealed class BridgeTests
{
    /// <summary>
    /// Words are matched with case, so "Success" counts as a failure of initialization. The code is
    /// passed on only for OnInit. A login or payment message without content gives no event,
    /// whereas a null login content gives a failure. A failed payment is a cancellation only if its
    /// content is exactly "1", not "10". Logout text is not parsed and keeps its spaces.
    /// </summary>
    [Theory]
    [InlineData("OnInit", """{"msg":"success","code":7}""", "Initialize Succeeded [] 7")]
    [InlineData("OnInit", """{"msg":"Success"}""", "Initialize Failed [] 0")]
    [InlineData("OnPrivacy", """{"msg":"cancelled"}""", "Privacy Cancelled [] 0")]
    [InlineData("OnPrivacy", """{"code":3}""", "Privacy Failed [] 0")]
    [InlineData("OnLogin", """{"msg":"success","content":"s"}""", "Login Succeeded [s] 0")]
    [InlineData("OnLogin", """{"msg":"success","content":null}""", "Login Failed [] 0")]
    [InlineData("OnLogin", """{"msg":"failed","content":"why"}""", "Login Failed [] 0")]
    [InlineData("OnLogin", """{"msg":"success"}""", "")]
    [InlineData("OnLogin", """{"msg":"Cancelled","content":""}""", "")]
    [InlineData("OnPay", """{"msg":"failed","content":"1"}""", "Pay Cancelled [1] 0")]
    [InlineData("OnPay", """{"msg":"failed","content":"10"}""", "Pay Failed [10] 0")]
    [InlineData("OnPay", """{"msg":"cancelled","content":""}""", "")]
    [InlineData("OnLogout", " why ", "Logout Succeeded [ why ] 0")]
    public void A_host_message_becomes_an_event(string handler, string text, string expected)
    {
        using var rig = new SdkRig();

        rig.Send(handler, text);

        Assert.Equal(expected, Describe(rig.Events));
    }

    /// <summary>
    /// The rows range from no text at all, through valid JSON that is not an object, to a cut-off
    /// string, a bad token and a lone surrogate escape. SECRET marks content that must not turn up
    /// in the log.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""["SECRET"]""")]
    [InlineData("""{"msg":"success","content":"SECRET""")]
    [InlineData("""{"msg":"success","content":tSECRET}""")]
    [InlineData("""{"msg":"success","content":"SECRET\ud800"}""")]
    public void A_malformed_message_fails_what_waits_for_it_or_is_dropped_and_is_never_quoted(string? text)
    {
        using var rig = new SdkRig();

        foreach (var handler in new[] { "OnInit", "OnPrivacy", "OnLogin", "OnPay" })
            rig.Send(handler, text!);
        Assert.DoesNotContain("SECRET", rig.Test.Output.ToString());
        rig.Send("OnExtensionFunc", text!);

        // Initialization and privacy have a caller waiting, so they end in failure, with code -1
        // for initialization. Broken login and payment messages are dropped.
        Assert.Equal("Initialize Failed [] -1; Privacy Failed [] 0", Describe(rig.Events));
        Assert.All(rig.Test.Entries, entry => Assert.Equal(LogLevel.Info, entry.Level));
    }

    [Fact]
    public void The_calls_for_the_gameplay_module_reach_the_host_in_its_formats()
    {
        using var rig = new SdkRig();
        var results = new List<string>();
        void OnResult(string name, string result) => results.Add($"{name}={result}");

        // The numbered arguments show where each one ends up: the fourth is notifyUri, which the
        // JSON puts after userName, and the fifth is productName.
        SDKMain.DoPay("1", "2", "3", "4", "5", "6", "7", "8", "9");
        SDKMain.DoLoginSuccess("u", "n", "s");
        SDKMain.DoExtensionFunc("share", "{}");
        rig.Bridge.Exit();
        SDKMain.ExtensionFuncResult += OnResult;
        rig.Send("OnExtensionFunc", """{"funcName":"share","result":"done"}""");
        // The event is static, so a handler left on it would go on hearing results from later
        // tests.
        SDKMain.ExtensionFuncResult -= OnResult;

        Assert.Equal(
            [
                """DoPay({"amount":"1","orderId":"2","userId":"3","productName":"5","productId":"6","userName":"7","notifyUri":"4","""
                + "\"payMethod\":\"8\",\"sign\":\"9\"})",
                """DoReportUserInfo({"uid":"u","userName":"n","serverId":"s"})""",
                "DoExtensionFunc(share, {})",
                "DoExit()",
            ],
            rig.Calls);
        Assert.Equal(["share=done"], results);
    }

    [Fact]
    public void A_call_that_cannot_be_made_is_refused_and_never_throws()
    {
        using var rig = new SdkRig();
        // Missing input gives false as the second value, since repeating the same call cannot
        // help; the failures of host and receiver below give true.
        Assert.Equal(Failed("unionSdkPayPayloadMissing", false), rig.Bridge.Pay("  "));
        Assert.Equal(Failed("privacyPolicyVersionMissing", false), rig.Bridge.RequestPrivacyConsent(null));
        Assert.Equal(Failed("unionSdkUserInfoPayloadMissing", false), rig.Bridge.ReportUserInfo(""));

        rig.Test.Engine.Host.PublisherSdk = null;
        Assert.Equal(Failed("unionSdkOfficialCallFailed", true), rig.Bridge.Login());

        rig.Test.Engine.Scenes.FindObject("SDKMain")!.Destroy();
        rig.Test.Step();
        // The host SDK is still null here, yet the reason is now the receiver, so the receiver is
        // checked before the host is called.
        Assert.Equal(Failed("unionSdkOfficialReceiverUnavailable", true), rig.Bridge.Login());
    }

    [Fact]
    public void Only_the_newest_bridge_hears_a_logout_with_standby_on_disk_and_past_a_subscriber_that_throws()
    {
        using var rig = new SdkRig();
        // Creating a second bridge takes the messages away from the rig's own, whose event list
        // must stay empty.
        var newer = new UnionSdkOfficialBridge();
        var (file, saved) = (Path.Combine(rig.Test.Engine.App.DataFolder, Preferences.FileName), "");
        // Subscribed first on purpose: its exception must not keep the next subscriber from being
        // called.
        newer.EventSource.EventReceived += _ => throw new InvalidOperationException();
        // Reads the file while the event is being handled, which proves that the standby flag is
        // written to disk before anyone hears of the logout.
        newer.EventSource.EventReceived += _ => saved = File.ReadAllText(file);

        rig.Send("OnLogout", "");

        Assert.Contains($"\"{StartupProcessState.AccountStandbyKey}\": 1", saved);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void The_one_callback_receiver_publishes_the_records_that_it_understands()
    {
        using var rig = new SdkRig();
        UnionSdkCallbackReceiver.Attach((UnionSdkEventRouter)rig.Bridge.EventSource);
        // A second receiver must give way to the attached one; its removal shows only after the
        // step below.
        var second = new SceneObject("Second").Add<UnionSdkCallbackReceiver>();

        // Only the last record becomes an event, with its lower-case words matched to Exit and
        // Requested. The broken one and the login record are passed over without stopping the ones
        // that follow.
        string[] records = ["{", """{"event":"login","status":"Succeeded"}""", """{"event":"exit","status":"requested","code":2}"""];
        foreach (var record in records)
            rig.Test.Engine.Messages.Send("UnionSdkCallbackReceiver", "OnUnionSdkEvent", record);
        rig.Test.Step();

        Assert.Equal("Exit Requested [] 2", Describe(rig.Events));
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// The brackets make empty or padded data visible, and no events at all give an empty string,
    /// which is how the tests state that a message was dropped.
    /// </summary>
    private static string Describe(IEnumerable<UnionSdkEventPayload> events) =>
        string.Join("; ", events.Select(heard => $"{heard.Kind} {heard.Status} [{heard.Data}] {heard.Code}"));
}
