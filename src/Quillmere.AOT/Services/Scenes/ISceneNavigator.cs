namespace Quillmere.AOT.Services;

/// <summary>Replaces the current scene with another.</summary>
public interface ISceneNavigator
{
    void LoadScene(string sceneName);

    Task LoadSceneAsync(string sceneName);
}
