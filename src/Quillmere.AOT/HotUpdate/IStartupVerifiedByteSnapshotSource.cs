using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.HotUpdate;

/// <summary>
/// Small configuration and localization documents that start-up has already proven, kept in memory so that the gameplay module need
/// not read and hash them again. The registered <see cref="IByteLoader"/> may implement this.
/// </summary>
public interface IStartupVerifiedByteSnapshotSource
{
    /// <summary>A private copy of the content; false when it was not kept and has to be loaded as usual.</summary>
    bool TryCopyVerifiedBytes(string? expectedSha256, long expectedSizeBytes, [NotNullWhen(true)] out byte[]? bytes);

    /// <summary>Drops every snapshot and keeps no new ones.</summary>
    void ReleaseVerifiedSnapshots();
}
