using Quillmere.AOT;
using Quillmere.AOT.Boot;
using Quillmere.Framework;

namespace Quillmere.Desktop.Screens;

internal static class BuiltInScenes
{
    public static void Register(SceneDirector scenes)
    {
        scenes.Register("Scenes/scene_entry.scene", () => new SceneObject("App Entry").Add<AppEntryBoot>());
        scenes.Register($"Scenes/{QuillmereBoot.AotLoadingSceneName}.scene", BuildLoadingScene);
    }

    // It holds no loading screen: the scene is loaded more than once, and the boot makes the one screen that outlives it.
    private static void BuildLoadingScene()
    {
        new SceneObject("Main Camera").Add<Camera>(camera => camera.ClearsToBackground = true);
        new SceneObject("Quillmere Boot").Add<QuillmereBoot>();
    }
}
