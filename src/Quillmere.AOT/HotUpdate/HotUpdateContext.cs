using Quillmere.AOT.Logging;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.HotUpdate;

/// <summary>Everything the gameplay module is given when its entry method is called.</summary>
public interface IHotUpdateContext
{
    /// <summary>The services of the running boot session. What the module registers here ends with the session.</summary>
    IServiceRegistry Services { get; }

    HotUpdateManifest Manifest { get; }

    IQuillLogger Logger { get; }
}

public sealed class HotUpdateContext(IServiceRegistry services, HotUpdateManifest manifest, IQuillLogger logger) : IHotUpdateContext
{
    public IServiceRegistry Services { get; } = services ?? throw new ArgumentNullException(nameof(services));

    public HotUpdateManifest Manifest { get; } = manifest ?? throw new ArgumentNullException(nameof(manifest));

    public IQuillLogger Logger { get; } = logger ?? throw new ArgumentNullException(nameof(logger));
}
