using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.TestModule;

public static class ReadyEntry
{
    public static void Main(IHotUpdateContext context)
    {
        var manifest = context.Manifest;
        context.Logger.Info($"[TestModule] Entered with content {manifest.manifestId}.");
        if (context.Services.TryGet<IStartupStabilityReporter>(out var stability))
            stability.Report(new(StartupStabilityPoint.BusinessReady, manifest.manifestId, manifest.runtimeManifestSha256, "", 1));
    }
}

public static class ThrowingEntry
{
    public static void Main(IHotUpdateContext context) => throw new InvalidOperationException("The test module's entry failed.");
}
