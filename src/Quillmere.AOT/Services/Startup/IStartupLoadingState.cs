namespace Quillmere.AOT.Services;

public interface IStartupLoadingState
{
    /// <summary>The loading screen exists and is shown.</summary>
    bool IsVisible { get; }
}
