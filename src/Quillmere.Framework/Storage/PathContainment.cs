namespace Quillmere.Framework;

public static class PathContainment
{
    /// <summary>
    /// Whether the full path starts, ignoring case, with the root's full path and a separator. A root is not inside itself.
    /// </summary>
    public static bool IsInside(string root, string path)
    {
        var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
    }
}
