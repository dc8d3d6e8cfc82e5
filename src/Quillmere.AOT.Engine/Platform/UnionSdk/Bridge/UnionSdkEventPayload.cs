using Quillmere.Framework.Serialization;

namespace Quillmere.Platform.UnionSdk;

/// <summary>One answer of the publisher's SDK.</summary>
/// <param name="Data">The session of a login, the reason of a logout or the receipt of a payment.</param>
public readonly record struct UnionSdkEventPayload(
    UnionSdkEventKind Kind, UnionSdkEventStatus Status, string? Data, int Code, string? Message)
{
    public string Data { get => field ?? ""; init; } = Data ?? "";
    public int Code { get; init; } = Code;
    public string Message { get => field ?? ""; init; } = Message ?? "";

    /// <summary>Reads {"event", "status", "data", "code", "message"}. False unless both the event and the status are known.</summary>
    public static bool TryParse(string? json, out UnionSdkEventPayload payload)
    {
        payload = new(UnionSdkEventKind.Unknown, UnionSdkEventStatus.Unknown, "", 0, "");
        var dto = FieldSerializer.TryRead<EventDto>(json);
        if (dto is null || KindOf(dto.@event) is not { } kind || StatusOf(dto.status) is not { } status)
            return false;

        payload = new(kind, status, dto.data, dto.code, dto.message);
        return true;
    }

    /// <summary>Leaves out the texts.</summary>
    public override string ToString() => $"{nameof(UnionSdkEventPayload)} {{ Kind = {Kind}, Status = {Status}, Code = {Code} }}";

    /// <summary>The reason code, followed by the SDK's own code if it gave one.</summary>
    internal string WithCodeSuffix(string errorCode) => Code == 0 ? errorCode : FormattableString.Invariant($"{errorCode}_{Code}");

    private static UnionSdkEventKind? KindOf(string? name) => name switch
    {
        "privacy" => UnionSdkEventKind.Privacy,
        "init" => UnionSdkEventKind.Initialize,
        "login" => UnionSdkEventKind.Login,
        "logout" => UnionSdkEventKind.Logout,
        "pay" => UnionSdkEventKind.Pay,
        "exit" => UnionSdkEventKind.Exit,
        _ => null,
    };

    private static UnionSdkEventStatus? StatusOf(string? name) => name switch
    {
        "succeeded" => UnionSdkEventStatus.Succeeded,
        "failed" => UnionSdkEventStatus.Failed,
        "cancelled" => UnionSdkEventStatus.Cancelled,
        "requested" => UnionSdkEventStatus.Requested,
        _ => null,
    };

    private sealed class EventDto
    {
        public string? @event = null;
        public string? status = null;
        public string? data = null;
        public int code = 0;
        public string? message = null;
    }
}

public enum UnionSdkEventKind
{
    Unknown = 0,
    Privacy = 1,
    Initialize = 2,
    Login = 3,
    Logout = 4,
    Pay = 5,
    Exit = 6,
}

public enum UnionSdkEventStatus
{
    Unknown = 0,
    Succeeded = 1,
    Failed = 2,
    Cancelled = 3,
    Requested = 4,
}
