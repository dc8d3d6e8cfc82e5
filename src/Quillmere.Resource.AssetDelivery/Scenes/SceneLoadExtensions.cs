using Quillmere.Framework;

namespace Quillmere.AOT.SceneFlow;

internal static class SceneLoadExtensions
{
    /// <summary>Waits for the engine's load of a built-in scene, and fails when that brought no scene.</summary>
    public static async Task AwaitOperationCompleted(this SceneLoad? load)
    {
        if (load is null)
            throw new InvalidOperationException("Native scene load did not return an operation.");
        if (!await load.Completion)
            throw new InvalidOperationException(SceneLoadSnapshot.NoNewScene, load.Failure);
    }
}
