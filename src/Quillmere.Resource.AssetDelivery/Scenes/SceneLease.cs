/*
 * Ties a loaded scene to the one action that gives it back: releasing its asset scope, or
 * unloading it from the engine. Loading a built-in scene compares the loaded scenes before and
 * after to find the new one. Both kinds of lease run their action on the main thread, whichever
 * thread disposes them.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Resource;

namespace Quillmere.AOT.SceneFlow;

internal sealed class SceneLease(Scene scene, Action? release) : ISceneLease
{
    private Action? release = release;

    public Scene Scene => scene;

    public static SceneLease FromScope(Scene scene, IAssetScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        return new SceneLease(scene, OnMainThread(scope.ReleaseIfLive));
    }

    public static SceneLease FromNative(Scene scene)
    {
        var scenes = Engine.Current.Scenes;
        return new SceneLease(scene, OnMainThread(() => scenes.Unload(scene)));
    }

    /// <summary>Loads a built-in scene and leases it.</summary>
    public static async Task<SceneLease> LoadNativeAsync(string sceneNameOrPath, Func<SceneLoad> startLoad)
    {
        // Must be taken before startLoad runs, or the new scene would count as one that was
        // already there.
        var snapshot = new SceneLoadSnapshot();
        var load = startLoad();
        await load.AwaitOperationCompleted();
        try
        {
            return FromNative(snapshot.FindNewLoadedScene(sceneNameOrPath));
        }
        catch
        {
            // No lease exists yet to unload the scene when none or several match.
            Engine.Current.Scenes.Unload(load.Scene);
            throw;
        }
    }

    /// <summary>
    /// The exchange hands the action to one caller, so a second or concurrent disposal finds null.
    /// </summary>
    public void Dispose() => Interlocked.Exchange(ref release, null)?.Invoke();

    // A lease may be disposed on any thread, but scenes and scopes belong to the main one.
    private static Action OnMainThread(Action work)
    {
        var engine = Engine.Current;
        return () =>
        {
            if (engine.IsMainThread)
                work();
            else
                engine.MainThread.Post(_ => work(), null);
        };
    }
}
