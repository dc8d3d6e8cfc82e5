/*
 * Stands in for the publisher SDK's host and wires the real bridge, privacy, login and purchase
 * services to it. Calls going out end in Note, which records them in Calls or throws. Answers come
 * back through Send, which delivers a message to the bridge's SDKMain receiver and runs one frame.
 * The services share one event source, so a single message can affect several of them. The rig
 * owns the test engine, and disposing the rig disposes it.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Quillmere.AOT.Platform;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Platform.UnionSdk;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

/// <summary>The real bridge and services over a host that notes each call and answers only when the test says so.</summary>
internal sealed class SdkRig : IHostPublisherSdk, IDisposable
{
    /// <summary>
    /// Passes the entry checks as it stands. Tests copy it and change one property to get a token
    /// that is refused.
    /// </summary>
    public static readonly PrivacyConsentEntryToken Entry = new("entry", PrivacyConsentPhase.PrivacyConsentUiReady, true, 1);

    public SdkRig()
    {
        Test.Engine.Host.PublisherSdk = this;
        Bridge = new UnionSdkOfficialBridge();
        Privacy = new UnionSdkPrivacyService(Bridge, Bridge.EventSource, Diagnostics);
        Login = new UnionSdkLoginService(Bridge, Bridge.EventSource);
        Purchases = new UnionSdkPurchaseService(Bridge, Bridge.EventSource);
        Bridge.EventSource.EventReceived += Events.Add;
    }

    public TestEngine Test { get; } = new();

    public LocalPlatformDiagnosticsService Diagnostics { get; } = new();

    public UnionSdkOfficialBridge Bridge { get; }

    public UnionSdkPrivacyService Privacy { get; }

    public UnionSdkLoginService Login { get; }

    public UnionSdkPurchaseService Purchases { get; }

    public List<UnionSdkEventPayload> Events { get; } = [];

    /// <summary>Such as "DoLogout(msg)".</summary>
    public List<string> Calls { get; } = [];

    public bool HostThrows { get; set; }

    /// <summary>
    /// Evaluated afresh on each enumeration. Trimming drops an empty error code at the end, so a
    /// marker without one reads "PrivacyConsentUiReady ready".
    /// </summary>
    public IEnumerable<string> Markers =>
        Diagnostics.GetSnapshot(default).Markers.Select(marker => $"{marker.Code} {marker.ResultCode} {marker.ErrorCode}".TrimEnd());

    /// <summary>
    /// Sends the success without calling InitializeAsync first, so Calls is still empty when the
    /// test begins. The caller must dispose the rig.
    /// </summary>
    public static SdkRig Initialized()
    {
        var rig = new SdkRig();
        rig.Answer("OnInit", "success");
        return rig;
    }

    /// <summary>
    /// Takes the raw text, so a test can send something that is not JSON. The message is handled
    /// during the frame run here, and a status may be read right after the call.
    /// </summary>
    public void Send(string handler, string text)
    {
        Test.Engine.Messages.Send("SDKMain", handler, text);
        Test.Step();
    }

    /// <summary>
    /// The JSON is built and not concatenated, so content that is itself JSON, such as a receipt,
    /// is escaped and arrives as one string.
    /// </summary>
    public void Answer(string handler, string msg, string content = "") =>
        Send(handler, new JsonObject { ["msg"] = msg, ["content"] = content }.ToJsonString());

    public void Dispose() => Test.Dispose();

    void IHostPublisherSdk.RequestPrivacyConsent(string policyVersion) => Note(policyVersion);

    void IHostPublisherSdk.DoSDKInit(string info) => Note(info);

    void IHostPublisherSdk.DoLogin(string info) => Note(info);

    void IHostPublisherSdk.DoLoginSuccess(string info) => Note(info);

    void IHostPublisherSdk.DoReportUserInfo(string userInfo) => Note(userInfo);

    void IHostPublisherSdk.DoLogout(string info) => Note(info);

    void IHostPublisherSdk.DoPay(string info) => Note(info);

    void IHostPublisherSdk.DoExtensionFunc(string funcName, string jsonParameters) => Note($"{funcName}, {jsonParameters}");

    void IHostPublisherSdk.ShowUserCenter(string info) => Note(info);

    void IHostPublisherSdk.DoExit(string info) => Note(info);

    /// <summary>
    /// The caller's name is filled in without its interface prefix, which gives entries such as
    /// "DoPay(order)". With HostThrows set, the exception comes before Add, so the failed call is
    /// not recorded.
    /// </summary>
    private void Note(string arguments, [CallerMemberName] string method = "") =>
        Calls.Add(HostThrows ? throw new HostException("The SDK is broken.") : $"{method}({arguments})");
}
