namespace Quillmere.AOT.HotUpdate;

/// <summary>
/// The most that is read of each kind of document that declares no size of its own. A longer body is refused while it streams, and a
/// body announced as longer is refused before it is read. A file that a manifest lists is bounded by its own size instead. The
/// realtime figures also bound what a connection holds for the network and for the main thread.
/// </summary>
public static class DownloadLimits
{
    /// <summary>The access directory's answer.</summary>
    public const int AccessDirectoryBytes = 131_072;

    /// <summary>The release check's answer, and any backend answer whose request names no bound.</summary>
    public const int BackendAnswerBytes = 1024 * 1024;

    /// <summary>Runtime manifests and configuration manifests.</summary>
    public const int ManifestBytes = 16 * 1024 * 1024;

    /// <summary>The index of the content packed in the application package.</summary>
    public const int PackageIndexBytes = 8 * 1024 * 1024;

    /// <summary>Each text resource of the application package, the bootstrap configuration among them.</summary>
    public const int PackageDocumentBytes = 1024 * 1024;

    /// <summary>
    /// One text message of a realtime connection, however many frames it arrives in. Such a message carries a game's live state, and
    /// bulk content is downloaded instead, so this is generous.
    /// </summary>
    public const int RealtimeMessageBytes = 1024 * 1024;

    /// <summary>
    /// The text that a realtime connection has accepted to send and not yet handed to the network, counted in UTF-8 and 512 bytes a
    /// message. A peer that reads too slowly for it cannot keep up, and the connection closes.
    /// </summary>
    public const int RealtimeSendQueueBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The messages that a realtime connection has received and not yet raised on the main thread, counted as they are held: two bytes
    /// a character and 512 a message. While they fill it the connection reads no more, so a peer that sends faster than frames run is
    /// slowed by the network. It holds a message of the longest kind.
    /// </summary>
    public const int RealtimeUndeliveredBytes = 4 * 1024 * 1024;

    /// <summary>Any other whole body held in memory: the most that a packed file may be read into memory, too.</summary>
    public const int WholeBodyBytes = 64 * 1024 * 1024;
}
