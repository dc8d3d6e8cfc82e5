namespace Quillmere.AOT.Logging;

/// <summary>The process log, shared by the launcher and the gameplay module.</summary>
public interface IQuillLogger
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
