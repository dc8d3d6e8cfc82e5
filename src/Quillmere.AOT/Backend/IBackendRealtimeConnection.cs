namespace Quillmere.AOT.Backend;

/// <summary>
/// One WebSocket text connection, never reopened. It may be called from any thread, and no call waits for the network. Its events are
/// raised on the main thread, as work that the frame loop runs, never inside a call to the connection. Disposing it closes an open
/// socket with 1000 "client_dispose" and raises no event: once it is disposed on the main thread, no handler is called, not even the
/// rest of an event's handlers when one of them disposes it. Disposed on another thread, it may still see one handler call begin or
/// go on, the one that the main thread was making or about to make, and no other after it.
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

    /// <summary>
    /// The socket closed; the connection disposes itself right afterwards. A socket that dropped reports 1006, unless a close of the
    /// connection's own had begun (1009 "message_too_big" or 1008 "send_queue_full"): that one is reported whatever the peer does.
    /// </summary>
    event Action<BackendRealtimeCloseInfo> Closed;

    /// <summary>
    /// The socket failed, with the error's text. After a failed send or close, and after a breach of the protocol by the peer once any
    /// close had begun, the connection then closes as a dropped one (see <see cref="Closed"/>); after any other failure, disposing it is
    /// left to its owner.
    /// </summary>
    event Action<string> Failed;

    bool IsOpen { get; }

    /// <summary>Starts connecting; the outcome arrives as <see cref="Opened"/> or <see cref="Failed"/>.</summary>
    void Open();

    /// <summary>
    /// Hands one text message to the connection, which sends it as one frame after those accepted before it, and returns at once.
    /// True when the message was accepted. False, and nothing is sent, when the message is blank or the connection is not open; also
    /// when the message alone, in UTF-8 and with 512 bytes for its keeping, is more than
    /// <see cref="HotUpdate.DownloadLimits.RealtimeSendQueueBytes"/>, since it could never be sent: the connection stays open. When the
    /// message would put more than that waiting to go out behind what already waits, it is refused too, and the peer cannot keep up:
    /// the connection then closes with 1008 "send_queue_full", and <see cref="Closed"/> reports that close. A send that fails later,
    /// other than by a dropped connection, raises <see cref="Failed"/>.
    /// </summary>
    bool TrySendText(string? message);

    /// <summary>
    /// Closes an open socket, behind the messages accepted before, and does nothing otherwise. A peer that does not answer within 30
    /// seconds is dropped. A code below 1000, 1006, 1015, 1005 with a reason, or a reason over 123 bytes, fails as a failed send does.
    /// Any other code goes out as it is, and a peer may answer one that is reserved (1004, 1005, 1016 to 2999, 5000 and above) as a
    /// breach.
    /// </summary>
    void Close(ushort code, string? reason);
}

public readonly struct BackendRealtimeCloseInfo(ushort code, string? reason)
{
    public ushort Code { get; } = code;
    public string Reason => reason ?? "";
}
