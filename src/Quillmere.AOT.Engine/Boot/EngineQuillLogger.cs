using Quillmere.AOT.Logging;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

/// <summary>The process logger, which the gameplay module receives too.</summary>
public sealed class EngineQuillLogger : IQuillLogger
{
    internal const string Prefix = "[Quillmere] ";

    public void Info(string message) => Log.Info(Prefix + message);

    public void Warning(string message) => Log.Warning(Prefix + message);

    public void Error(string message) => Log.Error(Prefix + message);
}
