using Quillmere.AOT.Platform;

namespace Quillmere.Platform.UnionSdk;

/// <summary>Tells observers of each attempt to log in. An observer's error is logged and does not disturb the attempt.</summary>
public interface ILoginAttemptSource
{
    event Action? LoginStarted;

    event Action<LoginFlowResult>? LoginFinished;
}
