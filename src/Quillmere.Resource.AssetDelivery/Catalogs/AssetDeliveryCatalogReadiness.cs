namespace Quillmere.Resource;

/// <summary>Whether the catalogs that the runtime manifest names have been checked and loaded. It outlasts a session reset.</summary>
public static class AssetDeliveryCatalogReadiness
{
    public static bool IsReady { get; private set; }

    public static string Reason { get; private set; } = "";

    public static void MarkReady(string? readyReason) => (IsReady, Reason) = (true, readyReason ?? "");

    public static void Reset() => (IsReady, Reason) = (false, "");

    /// <exception cref="InvalidOperationException">The catalogs are not ready.</exception>
    public static void EnsureReady(string? operation)
    {
        if (IsReady) return;

        throw new InvalidOperationException(
            $"{(string.IsNullOrWhiteSpace(operation) ? "Addressables operation" : operation)} is blocked until the Quillmere runtime "
            + "manifest catalog preflight and the catalog load have completed.");
    }
}
