/*
 * Loads scenes built into the application and keeps track of a load that LoadScene started without
 * waiting for it. Tracking ends when the engine reports the scene, when the load fails, or when
 * another navigation or Dispose cancels it; WhenDirectLoadEnds lets an additive load wait for
 * that. The two pending fields and the event subscription change together, under lifetimeGate.
 */
using Quillmere.AOT.SceneFlow;
using Quillmere.Framework;

namespace Quillmere.Resource;

public sealed partial class AssetDeliverySceneNavigator
{
    // Set from LoadScene until the engine has loaded that scene or given up on it.
    private string? pendingDirectSceneName;
    private TaskCompletionSource? pendingDirectSceneCompletion;

    private void LoadDirectScene(string sceneName)
    {
        IAssetScope? previous;
        lock (lifetimeGate)
        {
            ThrowIfDisposed();
            // Scenes.Load is evaluated first, so if it throws, the earlier tracking and the
            // current scope stay as they were.
            BeginTrackingDirectSingleScene(sceneName, Scenes.Load(sceneName));
            (previous, currentSceneScope) = (currentSceneScope, null);
        }

        previous?.ReleaseIfLive();
    }

    private async Task LoadDirectSceneAsync(string sceneName)
    {
        // Gives up an earlier LoadScene, whose late event could otherwise still set
        // currentOwnedScene.
        lock (lifetimeGate)
            StopTrackingDirectSingleScene();

        await Scenes.Load(sceneName).AwaitOperationCompleted();
        // Only now is the previous scope released. If Dispose ran during the load, this throws
        // instead.
        ReplaceCurrentSceneScope(null);
    }

    private Task WhenDirectLoadEnds()
    {
        lock (lifetimeGate)
            return pendingDirectSceneCompletion?.Task ?? Task.CompletedTask;
    }

    private void BeginTrackingDirectSingleScene(string sceneName, SceneLoad load)
    {
        StopTrackingDirectSingleScene();
        pendingDirectSceneName = sceneName;
        // The result is set while lifetimeGate is held, so continuations must not run inline
        // there.
        pendingDirectSceneCompletion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Scenes.SceneLoaded += OnDirectSingleSceneLoaded;
        _ = StopTrackingOnFailureAsync(load, pendingDirectSceneCompletion);
    }

    private void OnDirectSingleSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        lock (lifetimeGate)
        {
            if (mode != SceneLoadMode.Single || pendingDirectSceneName is null || !SceneLoadSnapshot.Matches(scene, pendingDirectSceneName))
                return;

            currentOwnedScene = scene;
            StopTrackingDirectSingleScene();
        }
    }

    // A scene that cannot be built is never reported loaded, and an additive load would wait for it for ever, holding the gate.
    private async Task StopTrackingOnFailureAsync(SceneLoad load, TaskCompletionSource tracking)
    {
        if (await load.Completion)
            return;

        lock (lifetimeGate)
        {
            // A newer LoadScene may have begun its own tracking, which the failure of an older
            // load must not end.
            if (pendingDirectSceneCompletion == tracking)
                StopTrackingDirectSingleScene();
        }
    }

    private void StopTrackingDirectSingleScene()
    {
        if (pendingDirectSceneCompletion is not { } tracking)
            return;

        Scenes.SceneLoaded -= OnDirectSingleSceneLoaded;
        (pendingDirectSceneName, pendingDirectSceneCompletion) = (null, null);
        tracking.SetResult();
    }
}
