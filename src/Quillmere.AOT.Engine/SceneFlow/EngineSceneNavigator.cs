using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.SceneFlow;

/// <summary>Loads only scenes that are built into the application. Both loads throw at the call.</summary>
public sealed class EngineSceneNavigator : ISceneNavigator
{
    /// <summary>Whether a built-in scene has this file name or full path, ignoring case.</summary>
    public static bool IsSceneInBuild(string? sceneNameOrPath) =>
        !string.IsNullOrWhiteSpace(sceneNameOrPath) && Engine.Current.Scenes.IsBuiltIn(sceneNameOrPath);

    public void LoadScene(string sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName))
            throw new ArgumentException("Scene name is empty.", nameof(sceneName));
        if (!IsSceneInBuild(sceneName))
        {
            throw new InvalidOperationException($"Scene '{sceneName}' is not included in this Player build. "
                + "Load it from a remote scene bundle or use a dev/smoke build that includes it.");
        }

        Engine.Current.Scenes.Load(sceneName);
    }

    public Task LoadSceneAsync(string sceneName)
    {
        LoadScene(sceneName);
        return Task.CompletedTask;
    }
}
