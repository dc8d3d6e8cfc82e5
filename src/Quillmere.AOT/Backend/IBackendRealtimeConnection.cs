namespace Quillmere.AOT.Backend;

/// <summary>
/// One WebSocket text connection, never reopened. Disposing it closes an open socket with 1000 "client_dispose" and raises no event.
/// </summary>
public interface IBackendRealtimeConnection : IDisposable
{
    event Action Opened;

    /// <summary>
    /// A whole text message. One longer than <see cref="HotUpdate.DownloadLimits.RealtimeMessageBytes"/> is not raised: the connection
    /// closes with 1009 "message_too_big" instead, and <see cref="Closed"/> reports that close.
    /// </summary>
    event Action<string> TextReceived;

    /// <summary>The socket closed; the connection disposes itself right afterwards.</summary>
    event Action<BackendRealtimeCloseInfo> Closed;

    /// <summary>The socket failed, with the error's text. Disposing the connection is left to its owner.</summary>
    event Action<string> Failed;

    bool IsOpen { get; }

    /// <summary>Starts connecting; the outcome arrives as <see cref="Opened"/> or <see cref="Failed"/>.</summary>
    void Open();

    /// <summary>False, and nothing is sent, when the message is blank or the connection is not open.</summary>
    bool TrySendText(string? message);

    /// <summary>Closes an open socket and does nothing otherwise.</summary>
    void Close(ushort code, string? reason);
}

public readonly struct BackendRealtimeCloseInfo(ushort code, string? reason)
{
    public ushort Code { get; } = code;
    public string Reason => reason ?? "";
}
