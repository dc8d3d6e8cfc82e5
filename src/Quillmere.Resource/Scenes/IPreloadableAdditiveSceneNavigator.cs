namespace Quillmere.AOT.Services;

/// <summary>Keeps one scene ready for <see cref="IAdditiveSceneNavigator.LoadAdditiveSceneAsync"/>.</summary>
public interface IPreloadableAdditiveSceneNavigator
{
    /// <summary>Starts loading a scene without activating it, in place of the earlier additive preload.</summary>
    void BeginPreloadAdditiveScene(string sceneName);

    /// <summary>Releases the additive preload; without a name, whatever is preloaded.</summary>
    void DiscardPreloadedAdditiveScene(string? sceneName);
}
