using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    /// <summary>Starts a routine that the player is waiting on: if it throws, they are told, so the spinner never turns for ever.</summary>
    private void StartBootRoutine(IEnumerable<Wait> steps)
    {
        var generation = activeBootSessionGeneration;
        StartRoutine(steps, failure =>
        {
            if (generation == activeBootSessionGeneration)
                AotLoadingRetryService.ShowTerminalFailure(CreateUserFacingFailureStatus(failure));
        });
    }

    /// <summary>A fault of the task ends the routine with that exception; its cancellation ends the routine without a word.</summary>
    private static IEnumerable<Wait> WaitOrAbandon(Task task)
    {
        yield return Wait.For(task);
        if (task.IsCanceled)
            yield return Wait.End;
        task.GetAwaiter().GetResult();
    }

    /// <summary>A cancellation is reported as a time-out, a fault as its innermost cause.</summary>
    private static bool TryGetTaskFailure(Task task, string canceledMessage, [NotNullWhen(true)] out Exception? failure)
    {
        failure = task.IsCanceled ? new TimeoutException(canceledMessage) : task.Exception?.GetBaseException();
        return failure is not null;
    }

    private IEnumerable<Wait> AsOwnSceneLoad(IEnumerable<Wait> load)
    {
        loadingOwnScene = true;
        try
        {
            yield return Wait.For(load);
        }
        finally
        {
            loadingOwnScene = false;
        }
    }

    private static IEnumerable<Wait> LoadOwnSceneDirectly()
    {
        Engine.Current.Scenes.Load(AotLoadingSceneName);
        yield return Wait.NextFrameAtOnce;
    }

    private static IEnumerable<Wait> LoadOwnSceneThrough(ISceneNavigator navigator)
    {
        navigator.LoadScene(AotLoadingSceneName);
        yield return Wait.NextFrameAtOnce;
    }
}
