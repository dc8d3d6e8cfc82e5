using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.Services;

/// <summary>Content carried inside the application package. A file is identified by its digest, size and type.</summary>
public interface IPackagedContentSource
{
    /// <summary>Reads the package's content index. A package without one simply carries nothing.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Where the engine can load the file from. Neither waits for the index nor proves the file.</summary>
    bool TryGetLocation(string? sha256, long sizeBytes, string? type, [NotNullWhen(true)] out string? location);

    /// <summary>True when the package carries the file and its bytes match.</summary>
    Task<bool> VerifyAsync(string? sha256, long sizeBytes, string? type, CancellationToken cancellationToken);

    /// <summary>The proven bytes of a file that is not a bundle, or null when the package cannot serve them.</summary>
    Task<byte[]?> ReadAsync(string? sha256, long sizeBytes, string? type, CancellationToken cancellationToken);
}
