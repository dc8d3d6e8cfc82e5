using Quillmere.AOT.HotUpdate;

namespace Quillmere.HotUpdate.Entry;

/// <summary>Where the launcher hands over to the game. It is called once for every boot session.</summary>
public static class HotUpdateEntry
{
    public static void Main(IHotUpdateContext context) =>
        context.Logger.Info($"[SampleGame] Entered with content {context.Manifest.manifestId}.");
}
