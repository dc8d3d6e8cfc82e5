namespace Quillmere.AOT.Services;

public interface IPreloadableSceneNavigator
{
    /// <summary>Starts loading a scene without activating it.</summary>
    void BeginPreloadScene(string sceneName);

    /// <summary>Releases the preload; without a name, whatever is preloaded.</summary>
    void DiscardPreloadedScene(string? sceneName);
}
