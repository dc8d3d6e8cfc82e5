namespace Quillmere.Framework;

public static class FileUri
{
    /// <summary>Escapes segment by segment: <see cref="Uri"/> would take a "%41" in a name for an escape.</summary>
    public static string FromPath(string path)
    {
        var segments = Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        // A drive is recognised only by its bare colon.
        return "file:///" + string.Join('/', segments.Select(Uri.EscapeDataString)).Replace("%3A", ":");
    }
}
