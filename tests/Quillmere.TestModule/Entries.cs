/*
 * Entry points for test modules, each with a Main that takes the hot-update context and acts out
 * one course of start-up: reporting ready, failing, asking for a restart at a certain moment, or
 * using the runtime's contracts. Main returns without waiting, so longer work goes on in discarded
 * tasks that advance by yielding. Two entries keep static state, which lets a later session in the
 * same process see what an earlier one began.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;

namespace Quillmere.TestModule;

public static class ReadyEntry
{
    public static void Main(IHotUpdateContext context)
    {
        var manifest = context.Manifest;
        context.Logger.Info($"[TestModule] Entered with content {manifest.manifestId}.");
        // The reporter is optional: without one, the log line is the only trace of the entry.
        if (context.Services.TryGet<IStartupStabilityReporter>(out var stability))
            stability.Report(new(StartupStabilityPoint.BusinessReady, manifest.manifestId, manifest.runtimeManifestSha256, "", 1));
    }
}

/// <summary>
/// Main throws before it returns, so the failure reaches its caller directly and not through a
/// discarded task.
/// </summary>
public static class ThrowingEntry
{
    public static void Main(IHotUpdateContext context) => throw new InvalidOperationException("The test module's entry failed.");
}

public static class RestartsFromStoredSetEntry
{
    public static void Main(IHotUpdateContext context)
    {
        var restart = context.Services.Get<IStartupRestartService>();
        // Asks for a restart only when the content came from the last known good local cache. A
        // session with any other manifest reports ready, which is what ends the cycle.
        if (context.Manifest.isLastKnownGoodLocalCache)
            _ = restart.RequestRestartAsync(StartupRestartReason.SessionInvalidated, "test", default);
        else
            ReadyEntry.Main(context);
    }
}

public static class ResetsWhileStartingEntry
{
    /// <summary>
    /// Null marks the first session. The second finds the first one's source here, provided the
    /// type is still the same loaded one.
    /// </summary>
    private static TaskCompletionSource? firstStartup;

    // The first session's start-up task ends only now that the second session is starting, whose own never ends.
    public static void Main(IHotUpdateContext context)
    {
        var startup = new TaskCompletionSource();
        // Tracked before the restart is requested, so the request comes while this start-up is
        // still unfinished.
        context.Services.Get<IHotUpdateStartupTaskRegistry>().Track(startup.Task);
        if (firstStartup is null)
        {
            firstStartup = startup;
            _ = context.Services.Get<IStartupRestartService>().RequestRestartAsync(StartupRestartReason.AccountStandby, "test", default);
            return;
        }

        // The second session's resource version picks how the first task ends: "1" completes it,
        // anything else cancels it. A third session in the same process would throw here, since a
        // source can be completed only once.
        if (context.Manifest.resourceVersion == "1")
            firstStartup.SetResult();
        else
            firstStartup.SetCanceled();
        _ = AnnounceSomeFramesLaterAsync(context);
    }

    private static async Task AnnounceSomeFramesLaterAsync(IHotUpdateContext context)
    {
        // The ten yields give whoever awaits the first task a chance to react before the line is
        // logged.
        await Frames.PassAsync(10);
        context.Logger.Info("[TestModule] The first session has ended.");
    }
}

public static class RestartsOnceStartedEntry
{
    public static void Main(IHotUpdateContext context)
    {
        var startup = new TaskCompletionSource();
        context.Services.Get<IHotUpdateStartupTaskRegistry>().Track(startup.Task);
        _ = FinishThenRestartAsync(context, startup);
    }

    private static async Task FinishThenRestartAsync(IHotUpdateContext context, TaskCompletionSource startup)
    {
        await Frames.PassAsync(10);
        // The start-up task completes before the restart is requested, so the restart meets a
        // session that has finished starting, ten yields after Main returned.
        startup.SetResult();
        await context.Services.Get<IStartupRestartService>().RequestRestartAsync(StartupRestartReason.SessionInvalidated, "test", default);
    }
}

public static class ResetsOnCueEntry
{
    private static Task? watching;

    public static void Main(IHotUpdateContext context)
    {
        ReadyEntry.Main(context);
        // One watcher serves the whole process. Later sessions leave it running, with the restart
        // service of the session that started it.
        watching ??= WatchAsync(context.Services.Get<IStartupRestartService>(), Environment.GetEnvironmentVariable("TEST_CUE_FILE")!);
    }

    private static async Task WatchAsync(IStartupRestartService restart, string cue)
    {
        while (true)
        {
            // The first yield hands control back to Main; without it the endless loop would never
            // let Main return.
            await Task.Yield();
            if (!File.Exists(cue))
                continue;

            // Deleted before the request, so that one cue file leads to one restart and not to
            // another on the next pass.
            File.Delete(cue);
            _ = restart.RequestRestartAsync(StartupRestartReason.AccountChanged, "test", default);
        }
    }
}

/// <summary>
/// Reads its own content as a gameplay module may: through a byte loader of its own that writes only the one operation, with the URL
/// rules, the set's fingerprint and count, and the cache policy.
/// </summary>
public static class ContractsEntry
{
    /// <summary>
    /// The task is discarded, so a failure inside it shows only as a missing log line.
    /// </summary>
    public static void Main(IHotUpdateContext context) => _ = ReportAsync(context);

    private static async Task ReportAsync(IHotUpdateContext context)
    {
        var manifest = context.Manifest;
        var code = manifest.files!.OfType<HotUpdateManifestFile>().First(file => file.required && file.type == "assembly");
        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, code)!;
        // Typed as the interface because the class itself has no overload with a size limit. The
        // limit is thus applied outside the class, on top of its plain load.
        IByteLoader loader = new ForwardingLoader(context.Services.Get<IByteLoader>());

        var read = (await loader.LoadBytesAsync(url, code.sizeBytes)).Length;
        // A file of 100 bytes, for example, must load with a limit of 100 and be refused with 99.
        var refused = await IsRefusedAsync(loader.LoadBytesAsync(url, code.sizeBytes - 1));
        var keeps = ManifestManagedFileCachePolicy.SupportsNextBootOrLastKnownGood(ManifestManagedFileCachePolicy.CurrentMode);
        context.Logger.Info(
            $"[TestModule] Set {RuntimeManifestCompatibleSet.ComputeFingerprint(manifest)} of "
            + $"{RuntimeManifestCompatibleSet.CountRequiredFiles(manifest)} required files; read {read} bytes of {url}, one less refused: "
            + $"{refused}; kept for the next boot: {keeps}.");
    }

    /// <summary>
    /// Only an exceeded limit counts as a refusal; any other exception passes through and stops the
    /// report.
    /// </summary>
    private static async Task<bool> IsRefusedAsync(Task<byte[]> load)
    {
        try
        {
            await load;
            return false;
        }
        catch (ByteLimitExceededException)
        {
            return true;
        }
    }

    private sealed class ForwardingLoader(IByteLoader inner) : IByteLoader
    {
        public Task<byte[]> LoadBytesAsync(string uriOrPath) => inner.LoadBytesAsync(uriOrPath);
    }
}

internal static class Frames
{
    /// <summary>
    /// A yield resumes through the current synchronization context, so a count equals frames only
    /// where that context runs its queue once per frame. A count of zero completes at once.
    /// </summary>
    public static async Task PassAsync(int count)
    {
        for (var frame = 0; frame < count; frame++)
            await Task.Yield();
    }
}
