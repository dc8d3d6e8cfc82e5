using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>What the download service and the file cache have to agree on about staged files.</summary>
internal static class StagingArea
{
    public static string DefaultRoot => Path.Combine(Engine.Current.App.TemporaryFolder, "QuillmereStaging");

    public static string RootOrDefault(string? stagingRoot) => string.IsNullOrWhiteSpace(stagingRoot) ? DefaultRoot : stagingRoot;

    public static string FileNameOf(string stagingId) => stagingId + ".staging";
}
