using Quillmere.Framework;

namespace Quillmere.AOT.SceneFlow;

/// <summary>The scenes that are there before a load starts, by which the one that it adds is recognised.</summary>
internal sealed class SceneLoadSnapshot
{
    public const string NoNewScene = "Scene load completed without a new loaded scene.";

    private readonly HashSet<int> existingHandles = [.. Engine.Current.Scenes.Loaded.Select(scene => scene.Handle)];

    /// <summary>A blank name matches every scene.</summary>
    public static bool Matches(Scene scene, string? sceneNameOrPath)
    {
        var wanted = sceneNameOrPath?.Replace('\\', '/');
        return string.IsNullOrWhiteSpace(wanted)
            || wanted.Equals(scene.Path, StringComparison.OrdinalIgnoreCase)
            || wanted.Equals(scene.Name, StringComparison.OrdinalIgnoreCase);
    }

    public Scene FindNewLoadedScene(string? sceneNameOrPath) =>
        Engine.Current.Scenes.Loaded.Where(scene => IsNew(scene) && Matches(scene, sceneNameOrPath)).ToList() switch
        {
            [var only] => only,
            [] => throw new InvalidOperationException(NoNewScene),
            _ => throw new InvalidOperationException("Scene load produced ambiguous scene identities."),
        };

    private bool IsNew(Scene scene) => !existingHandles.Contains(scene.Handle);
}
