using System.Text.Json;
using Quillmere.Framework.Serialization;

namespace Quillmere.Platform.UnionSdkOfficial;

public sealed partial class SDKMain
{
    /// <summary>Carries the session.</summary>
    public static event Action<string>? LoginSucceeded;

    /// <summary>Carries whether it succeeded, and the host's code.</summary>
    public static event Action<bool, int>? InitializationResult;

    /// <summary>Carries "success", "cancelled" or a word of failure.</summary>
    public static event Action<string>? PrivacyResult;

    /// <summary>Carries the reason.</summary>
    public static event Action<string>? LoggedOut;

    /// <summary>Carries the function's name and its result.</summary>
    public static event Action<string, string>? ExtensionFuncResult;

    public static event Action<string>? LoginFailed;

    public static event Action? LoginCancelled;

    /// <summary>Carries whether it succeeded, and the receipt or the host's account of the failure.</summary>
    public static event Action<bool, string>? PayResult;

    public void OnInit(string json)
    {
        var status = FieldSerializer.TryRead<NativeStatus>(json);
        InitializationResult?.Invoke(status?.msg == "success", status?.code ?? -1);
    }

    // Every message is an answer, however broken: the start-up is waiting for one.
    public void OnPrivacy(string json) => PrivacyResult?.Invoke(FieldSerializer.TryRead<NativeStatus>(json)?.msg ?? "failed");

    public void OnLogin(string json)
    {
        KVLog("SDKMain OnLogin callback received (content redacted)");
        OnLoginEvent(json);
    }

    public void OnLoginEvent(string json)
    {
        KVLog("SDKMain login result received");
        switch (ParseResult(json, "msg", "content", holdsSecrets: true))
        {
            case ("success", var session):
                KVLog("SDKMain login succeeded (session redacted)");
                LoginSucceeded?.Invoke(session);
                break;
            case ("cancelled", _):
                LoginCancelled?.Invoke();
                break;
            case ("failed", var message):
                LoginFailed?.Invoke(message);
                break;
        }
    }

    public void OnPay(string json)
    {
        KVLog("SDKMain OnPay callback received (content redacted)");
        OnPayEvent(json);
    }

    public void OnPayEvent(string json)
    {
        KVLog("SDKMain payment result received");
        if (ParseResult(json, "msg", "content", holdsSecrets: true) is (("success" or "failed") and var outcome, var content))
            PayResult?.Invoke(outcome == "success", content);
    }

    public void OnLogout(string reason)
    {
        KVLog("SDKMain OnLogout callback received");
        LoggedOut?.Invoke(reason);
    }

    public void OnExtensionFunc(string json)
    {
        KVLog("SDKMain extension callback received");
        if (ParseResult(json, "funcName", "result", holdsSecrets: false) is var (funcName, result))
            ExtensionFuncResult?.Invoke(funcName, result);
    }

    /// <summary>The texts of two members, or null unless the message is an object with both.</summary>
    private static (string, string)? ParseResult(string json, string firstKey, string secondKey, bool holdsSecrets)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement is { ValueKind: JsonValueKind.Object } message
                && message.TryGetProperty(firstKey, out var first)
                && message.TryGetProperty(secondKey, out var second)
                ? (first.ToString(), second.ToString())
                : null;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            KVLog($"SDKMain unreadable message: {(holdsSecrets ? TypeAndPosition(error) : error.Message)}");
            return null;
        }
    }

    // The reader's own message can quote its input.
    private static string TypeAndPosition(Exception error) => error is JsonException json
        ? $"{nameof(JsonException)} at line {json.LineNumber}, byte {json.BytePositionInLine}"
        : error.GetType().Name;

    /// <summary>The host's answer to an initialisation or a request for consent.</summary>
    public sealed class NativeStatus
    {
        public string? msg;
        public string? content;
        public int code;
    }
}
