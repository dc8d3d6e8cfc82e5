using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.HotUpdate.Entry;

/// <summary>
/// Where the launcher hands over to the game. It is called again after every session reset, in the same loaded assembly, so all state
/// hangs from a new <see cref="GameSession"/> and nothing from a static field.
/// </summary>
public static class HotUpdateEntry
{
    public static void Main(IHotUpdateContext context)
    {
        context.Logger.Info($"[SampleGame] Entered with content {context.Manifest.manifestId}.");

        // The loading screen stays until this task ends. If it fails, the launcher tells the player.
        context.Services.Get<IHotUpdateStartupTaskRegistry>().Track(GameSession.StartAsync(context));
    }
}
