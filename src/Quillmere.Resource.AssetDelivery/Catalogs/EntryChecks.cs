using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Resource;

/// <summary>The checks of one manifest entry's fields. A failure names the field and the entry.</summary>
/// <param name="subject">How each field's name begins in a message, such as "catalog".</param>
internal readonly struct EntryChecks(string subject, string entryId)
{
    public static EntryChecks ForCatalog(string entryId) => new("catalog", entryId);

    public static InvalidOperationException Failure(string detail) => new($"Addressables catalog preflight failed: {detail}");

    /// <summary>Well formed and not all zeros. The placeholders that build tools write in words are not hexadecimal anyway.</summary>
    public static bool IsTrustedSha256(string? value) => HashUtility.IsSha256(value) && value.AsSpan().ContainsAnyExcept('0');

    public void RequireNonEmpty([NotNull] string? value, string field)
    {
        if (string.IsNullOrWhiteSpace(value)) throw Failure($"missing {subject} {field}: {entryId}");
    }

    public void RequirePositive(long value, string field)
    {
        if (value <= 0) throw Failure($"{subject} {field} must be greater than zero: {entryId}");
    }

    public void RequireTrustedSha256(string? value)
    {
        if (!IsTrustedSha256(value)) throw Failure($"{subject} sha256 must be a trusted sha256: {entryId}");
    }

    public void RequireNoForbiddenRuntimeToken(string? value, string field)
    {
        if (RuntimeUrlPreflightPolicy.ContainsForbiddenToken(value, out var token))
            throw Failure($"{subject} {field} contains forbidden token '{token}': {entryId}");
        if (RuntimeUrlPreflightPolicy.TryFindProfileToken(value, out token))
            throw Failure($"{subject} {field} contains unresolved profile variable '{token}': {entryId}");
    }

    public void RequireNoForbiddenRuntimeTokens(HotUpdateManifestFile file)
    {
        RequireNoForbiddenRuntimeToken(file.id, "id");
        RequireNoForbiddenRuntimeToken(file.logicalPath, "logicalPath");
        RequireNoForbiddenRuntimeToken(file.path, "path");
        RequireNoForbiddenRuntimeToken(file.url, "url");
        RequireNoForbiddenRuntimeToken(file.sha256, "sha256");
        RequireNoForbiddenRuntimeToken(file.hash, "hash");
        RequireNoForbiddenRuntimeToken(file.version, "version");
        RequireNoForbiddenRuntimeToken(file.resourceVersion, "resourceVersion");
        RequireNoForbiddenRuntimeToken(file.addressablesGroup, "addressablesGroup");
    }
}
