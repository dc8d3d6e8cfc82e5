using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

/// <summary>
/// What this process has committed to. Gameplay code can be loaded only once, so content only moves from unbound to bound to loading,
/// and anything that would change it afterwards becomes a restart request. Safe on any thread.
/// </summary>
public sealed class StartupProcessState
{
    /// <summary>The preference that is 1 when the account went back to the login screen and the next start needs a fresh login.</summary>
    public const string AccountStandbyKey = "Quillmere.Startup.AccountStandby";

    private readonly Lock sync = new();

    // Completed under the lock, so waiting code must never run inline.
    private readonly TaskCompletionSource<StartupProcessRestartRequiredException> restartSignal =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private bool preserveSdkLoginOnNextStartup;
    private string? contentIdentity;
    private bool runtimeLoadStarted;
    private Assembly? loadedEntryAssembly;
    private StartupProcessRestartRequiredException? restartRequired;

    public static StartupProcessState Shared { get; } = new();

    /// <summary>The running boot session began with a manual account login. Written on the main thread only.</summary>
    public bool RequiresFreshAccountLogin { get; private set; }

    public bool HasBoundContent
    {
        get { lock (sync) return contentIdentity is not null; }
    }

    public bool HasRuntimeLoadStarted
    {
        get { lock (sync) return runtimeLoadStarted; }
    }

    public bool RequiresNewProcess
    {
        get { lock (sync) return contentIdentity is not null || runtimeLoadStarted || restartRequired is not null; }
    }

    /// <summary>Completes with the first restart request, and never faults.</summary>
    public Task<StartupProcessRestartRequiredException> RestartRequested => restartSignal.Task;

    public void BeginManualAccountLogin() => RequiresFreshAccountLogin = true;

    public void ResetManualAccountLogin() => RequiresFreshAccountLogin = false;

    public void PreserveSdkLoginOnNextStartup()
    {
        lock (sync) preserveSdkLoginOnNextStartup = true;
    }

    public void CancelSdkLoginPreservation()
    {
        lock (sync) preserveSdkLoginOnNextStartup = false;
    }

    public bool ConsumeSdkLoginPreservation()
    {
        lock (sync)
        {
            var preserve = preserveSdkLoginOnNextStartup;
            preserveSdkLoginOnNextStartup = false;
            return preserve;
        }
    }

    /// <summary>The first request wins: every later one returns the same exception, whatever it asks for.</summary>
    public StartupProcessRestartRequiredException RequestRestart(StartupRestartReason reason, string? source)
    {
        lock (sync)
        {
            restartRequired ??= new(reason, source);
            restartSignal.TrySetResult(restartRequired);
            return restartRequired;
        }
    }

    public void ThrowIfRestartRequested()
    {
        lock (sync)
        {
            if (restartRequired is not null) throw restartRequired;
        }
    }

    public void ThrowIfRuntimeLoadStarted(string? source)
    {
        lock (sync)
        {
            ThrowIfRestartRequested();
            if (runtimeLoadStarted) throw RequestRestart(StartupRestartReason.RuntimeAlreadyLoaded, source);
        }
    }

    /// <summary>Awaits the work unless a restart is requested first. A restart also wins over work that succeeds.</summary>
    public async Task WaitForCompletionAsync(Task completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        await Task.WhenAny(completion, RestartRequested);
        if (RestartRequested.IsCompleted)
        {
            ObserveFailureOf(completion);
            throw await RestartRequested;
        }

        await completion;
        ThrowIfRestartRequested();
    }

    /// <summary>Requests a restart and throws when other content is already bound.</summary>
    public void RequireCompatibleContent(HotUpdateManifest manifest)
    {
        var identity = IdentityOf(manifest);
        lock (sync) RequireCompatible(identity);
    }

    public void BindContent(HotUpdateManifest manifest)
    {
        var identity = IdentityOf(manifest);
        lock (sync) Bind(identity);
    }

    /// <summary>The point of no return, passed once per process just before the first gameplay bytes enter the runtime.</summary>
    public void BeginRuntimeLoad(HotUpdateManifest manifest)
    {
        var identity = IdentityOf(manifest);
        lock (sync)
        {
            ThrowIfRuntimeLoadStarted("runtime_load_boundary");
            Bind(identity);
            runtimeLoadStarted = true;
        }
    }

    public bool HasLoadedCompatibleContent(HotUpdateManifest? manifest)
    {
        if (manifest is null) return false;

        var identity = IdentityOf(manifest);
        lock (sync) return IsUsable(identity);
    }

    public void RecordLoadedEntryAssembly(HotUpdateManifest? manifest, Assembly? entryAssembly)
    {
        if (manifest is null || entryAssembly is null) return;

        var identity = IdentityOf(manifest);
        lock (sync)
        {
            Bind(identity);
            loadedEntryAssembly = entryAssembly;
            runtimeLoadStarted = true;
        }
    }

    public bool TryGetLoadedEntryAssembly(HotUpdateManifest? manifest, [NotNullWhen(true)] out Assembly? entryAssembly)
    {
        entryAssembly = null;
        if (manifest is null) return false;

        var identity = IdentityOf(manifest);
        lock (sync) entryAssembly = IsUsable(identity) ? loadedEntryAssembly : null;
        return entryAssembly is not null;
    }

    private bool IsUsable(string identity) => restartRequired is null && contentIdentity == identity;

    private void Bind(string identity)
    {
        RequireCompatible(identity);
        contentIdentity = identity;
    }

    private void RequireCompatible(string identity)
    {
        ThrowIfRestartRequested();
        if (contentIdentity is not null && contentIdentity != identity)
            throw RequestRestart(StartupRestartReason.ContentSelectionChanged, "content_selection");
    }

    // The resource root counts too: loaded catalogs keep pointing at it.
    private static string IdentityOf(HotUpdateManifest manifest) =>
        $"{RuntimeManifestCompatibleSet.ComputeFingerprint(manifest)}\n{manifest.remoteResourceRoot?.TrimEnd('/')}";

    private static void ObserveFailureOf(Task abandoned) => abandoned.ContinueWith(
        static task => task.Exception,
        CancellationToken.None,
        TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);
}
