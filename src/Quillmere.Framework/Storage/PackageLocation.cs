using System.Diagnostics.CodeAnalysis;

namespace Quillmere.Framework;

/// <summary>Names an entry inside a zip as "jar:file:///path/to/package.zip!/entry".</summary>
public static class PackageLocation
{
    private const string Prefix = "jar:file://";
    private const string Separator = "!/";

    public static string Format(string packageFile, string entry) => $"jar:{FileUri.FromPath(packageFile)}{Separator}{entry}";

    public static bool TryParse(string location, [NotNullWhen(true)] out string? packageFile, [NotNullWhen(true)] out string? entry)
    {
        (packageFile, entry) = (null, null);
        var split = location.IndexOf(Separator, StringComparison.Ordinal);
        if (split < 0 || !location.StartsWith(Prefix + "/", StringComparison.OrdinalIgnoreCase))
            return false;

        var path = Uri.UnescapeDataString(location[Prefix.Length..split]);
        packageFile = Path.IsPathFullyQualified(path) ? path : path[1..]; // a drive letter has no slash before it
        entry = location[(split + Separator.Length)..];
        return true;
    }
}
