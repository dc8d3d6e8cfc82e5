using Quillmere.Framework;

namespace Quillmere.AOT.Services;

/// <summary>The ownership of a loaded scene. The first disposal, on any thread, unloads the scene.</summary>
public interface ISceneLease : IDisposable
{
    Scene Scene { get; }
}
