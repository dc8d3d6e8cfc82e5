namespace Quillmere.AOT.Backend;

/// <summary>
/// One WebSocket text connection, never reopened. No call waits for the network. Its events are raised on the main thread, between
/// frames, and none after it is disposed. Disposing it closes an open socket with 1000 "client_dispose" and raises no event.
/// </summary>
public interface IBackendRealtimeConnection : IDisposable
{
    event Action Opened;

    /// <summary>
    /// A whole text message. One longer than <see cref="HotUpdate.DownloadLimits.RealtimeMessageBytes"/> is not raised: the connection
    /// closes with 1009 "message_too_big" instead, and <see cref="Closed"/> reports that close. If a close had already begun, that one
    /// stands and no 1009 goes out, but what follows the message is still not raised. While the messages that wait to be raised hold
    /// <see cref="HotUpdate.DownloadLimits.RealtimeUndeliveredBytes"/>, nothing more is read, so a peer that sends faster than frames
    /// run is slowed.
    /// </summary>
    event Action<string> TextReceived;

    /// <summary>The socket closed; the connection disposes itself right afterwards. A socket that dropped reports 1006.</summary>
    event Action<BackendRealtimeCloseInfo> Closed;

    /// <summary>
    /// The socket failed, with the error's text. After a failed send or close the connection then closes as a dropped one; otherwise
    /// disposing it is left to its owner.
    /// </summary>
    event Action<string> Failed;

    bool IsOpen { get; }

    /// <summary>Starts connecting; the outcome arrives as <see cref="Opened"/> or <see cref="Failed"/>.</summary>
    void Open();

    /// <summary>
    /// Hands one text message to the connection, which sends it as one frame after those accepted before it, and returns at once.
    /// True when the message was accepted. False, and nothing is sent, when the message is blank, the connection is not open, or the
    /// message would put more than <see cref="HotUpdate.DownloadLimits.RealtimeSendQueueBytes"/> waiting to go out: the peer cannot
    /// keep up, so the connection then closes with 1008 "send_queue_full", and <see cref="Closed"/> reports that close. A send that
    /// fails later, other than by a dropped connection, raises <see cref="Failed"/>.
    /// </summary>
    bool TrySendText(string? message);

    /// <summary>
    /// Closes an open socket, behind the messages accepted before, and does nothing otherwise. A peer that does not answer within 30
    /// seconds is dropped. A code that no one may send, or a reason over 123 bytes, fails as a failed send does.
    /// </summary>
    void Close(ushort code, string? reason);
}

public readonly struct BackendRealtimeCloseInfo(ushort code, string? reason)
{
    public ushort Code { get; } = code;
    public string Reason => reason ?? "";
}
