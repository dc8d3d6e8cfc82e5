using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;

namespace Quillmere.AOT.Services;

/// <summary>Scenes that their caller owns. Test the registered <see cref="ISceneNavigator"/> for this contract.</summary>
public interface IAdditiveSceneNavigator
{
    /// <summary>Opens a scene on top of the current one, once the navigations before it have ended.</summary>
    Task<ISceneLease> LoadAdditiveSceneAsync(string sceneName);

    /// <summary>
    /// Takes the current scene from the navigator, so that it outlives later navigations until its lease is disposed.
    /// False for any other scene, and while a navigation runs.
    /// </summary>
    bool TryRetainLoadedScene(Scene? scene, [NotNullWhen(true)] out ISceneLease? lease);
}
