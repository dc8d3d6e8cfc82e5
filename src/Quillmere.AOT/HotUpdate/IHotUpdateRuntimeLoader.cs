namespace Quillmere.AOT.HotUpdate;

/// <summary>Proves and loads a content set, then calls its gameplay entry.</summary>
public interface IHotUpdateRuntimeLoader
{
    Task InvokeAsync(IHotUpdateContext context);
}
