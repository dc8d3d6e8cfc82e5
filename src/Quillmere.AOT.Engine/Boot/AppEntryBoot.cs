using Quillmere.AOT.Boot;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT;

public interface IAppEntryBoot
{
    void Launch();
}

/// <summary>The one component of the first scene: it hands over to the scene that holds <see cref="QuillmereBoot"/>.</summary>
public sealed class AppEntryBoot : Component, IAppEntryBoot
{
    /// <summary>A start-up hook, run before the first scene.</summary>
    public static void BeginLaunch() => StartupLaunchStages.Begin(Engine.Current.Clock);

    public void Launch()
    {
        Log.Info("[AppEntryBoot] Launch → loading AOT scene.");
        Engine.Current.Scenes.Load(QuillmereBoot.AotLoadingSceneName);
    }

    protected override void OnStart()
    {
        Log.Info("[AppEntryBoot] Initialising.");
        Launch();
    }
}
