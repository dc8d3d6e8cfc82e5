/*
 * Takes a manifest through planning, cache check, consent, download and registration of the
 * result. PrepareAsync drives the steps in that order: the plan yields files and a resource plan,
 * the cache check reduces the files to the missing ones, and the summary of both decides whether
 * the player is asked. During the download, the byte loader and the resource layer report back
 * into the shared progress. The content selection is registered only after everything has
 * succeeded.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

/// <summary>
/// Brings everything the coming boot needs onto the device: the manifest's required files, the configuration files and the assets of
/// the first scene. Nothing is retried here; the loader asks the player and prepares again, and then finds the finished files cached.
/// </summary>
internal sealed partial class StartupContentPreparationService
    : IStartupContentPreparationService, IStartupResourceDownloadProgressSink, IDisposable
{
    /// <summary>A larger download needs the player's consent.</summary>
    public const long DownloadConfirmationThresholdBytes = 5 * 1024 * 1024;

    private readonly IServiceRegistry services;
    private readonly StartupDownloadByteLoader byteLoader;
    private readonly IStartupDownloadInteraction interaction;
    private readonly int maxConcurrentDownloads;
    private readonly RequiredResourceSet resources;
    private readonly PreparationProgress progress;
    /// <summary>
    /// Admits one preparation at a time, because runs share the progress, the download phase flag
    /// and the confirmed plans.
    /// </summary>
    private readonly SemaphoreSlim preparationGate = new(1, 1);
    /// <summary>
    /// Identities of the plans the player accepted, kept in memory for the life of this service.
    /// </summary>
    private readonly HashSet<string> confirmedPlans = new(StringComparer.Ordinal);

    public StartupContentPreparationService(
        IServiceRegistry services,
        StartupDownloadByteLoader byteLoader,
        IStartupDownloadInteraction interaction,
        int maxConcurrentDownloads)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(byteLoader);
        ArgumentNullException.ThrowIfNull(interaction);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxConcurrentDownloads);

        this.services = services;
        this.byteLoader = byteLoader;
        this.interaction = interaction;
        this.maxConcurrentDownloads = maxConcurrentDownloads;
        resources = new RequiredResourceSet(services);
        progress = new PreparationProgress(services);

        // Both hand this object to others that call back into it, so they come after the fields
        // those callbacks use.
        services.Register<IStartupResourceDownloadProgressSink>(this);
        byteLoader.DownloadProgress += ReportFileProgress;
    }

    public async Task PrepareAsync(HotUpdateManifest manifest, string? manifestPath, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        // Stands outside the try: a wait that is cancelled has not taken the gate and must not
        // release it.
        await preparationGate.WaitAsync(cancellationToken);
        try
        {
            services.TryGet(out StartupConfigContent? config);
            progress.ReportPlanning();

            var (files, resourcePlan) = await PlanAsync(manifest, manifestPath, config, cancellationToken);
            var missing = await FindMissingFilesAsync(files, cancellationToken);
            var summary = Summarize(ComputePlanIdentity(manifest, config, files, resourcePlan), files, missing, resourcePlan);
            await ConfirmAsync(summary, cancellationToken);
            var resourceResult = await DownloadAsync(manifest, summary, missing, resourcePlan, cancellationToken);
            // The last point at which a cancellation keeps the content selection from being
            // registered.
            cancellationToken.ThrowIfCancellationRequested();

            services.Register(resourceResult);
            services.Register(new StartupPreparedContentSelection(manifest, manifestPath, config));
            progress.ReportReady(afterDownload: summary.TotalBytes > 0);
        }
        finally
        {
            // Comes before the release, since otherwise it could end the download phase of the
            // next preparation. It also runs when no phase was begun, and then changes nothing.
            EndDownloadPhase();
            preparationGate.Release();
        }
    }

    /// <summary>
    /// Uses only the downloaded count, because the bar measures against the planned size. Returns
    /// false outside a download phase.
    /// </summary>
    public bool TryReportResourceProgress(long downloadedBytes, long totalBytes) => progress.TryAdvanceResources(downloadedBytes);

    /// <summary>Detaches from the byte loader, which outlives the session. A running preparation goes on.</summary>
    public void Dispose() => byteLoader.DownloadProgress -= ReportFileProgress;

    private async Task<(List<PreparedFile> Files, AssetDeliveryDownloadPlan ResourcePlan)> PlanAsync(
        HotUpdateManifest manifest, string? manifestPath, StartupConfigContent? config, CancellationToken cancellationToken)
    {
        var files = PreparedFile.RequiredBy(manifest, manifestPath);

        // Planning the resources loads the catalogs, and only a registered URL is proven and cached.
        Register(files.Where(file => file.Descriptor.IsOfType(ManifestFileTypes.Catalog)));

        // Both tasks run side by side and are awaited together, so neither is left running when
        // the other fails. If both fail, the configuration's error is the one thrown. The later
        // awaits only fetch finished results.
        var configFiles = ConfigManifest.ResolveFilesAsync(config, byteLoader, cancellationToken);
        var resourcePlan = resources.PlanAsync(manifest, cancellationToken);
        await WhenAllThenFirstUnsuccessfulAsync(configFiles, resourcePlan);

        files.AddRange(await configFiles);
        // Precedes the removal of duplicates, so that a second URL with the same content is known
        // to the loader too.
        Register(files);
        // Two URLs with the same digest, in whatever case, and the same size count as one file;
        // the first is kept. The content is then checked, summed and downloaded once.
        return ([.. files.DistinctBy(file => file.ContentKey, StringComparer.OrdinalIgnoreCase)], await resourcePlan);
    }

    private void Register(IEnumerable<PreparedFile> files)
    {
        foreach (var file in files)
            byteLoader.RegisterFile(file.Url, file.Descriptor);
    }

    // Independent of what is cached, so that a retry after half a download does not ask the player again.
    private static string ComputePlanIdentity(
        HotUpdateManifest manifest, StartupConfigContent? config, List<PreparedFile> files, AssetDeliveryDownloadPlan resourcePlan)
    {
        // Sorted, so that listing the same files in another order gives the same identity. The
        // digests' case is kept and does change it.
        var contents = string.Join('\n', files.Select(file => file.ContentKey).Order(StringComparer.Ordinal));
        var text = $"{manifest.runtimeManifestSha256}\n{config?.ManifestSha256}\n{resourcePlan.RequiredSetId}\n{contents}";
        if (config is { AuthorityManifestSha256: not "" })
            text += $"\n{config.AuthorityManifestSha256}";

        return HashUtility.ComputeSha256OfText(text);
    }

    private static StartupDownloadSummary Summarize(
        string identity, List<PreparedFile> files, List<PreparedFile> missing, AssetDeliveryDownloadPlan resourcePlan)
    {
        long MissingBytes(PreparedFileKind kind) => missing.Where(file => file.Kind == kind).Sum(file => file.SizeBytes);

        // The checked sum throws on overflow. A wrapped, negative size would make a huge download
        // look small enough to skip the question. For example, 2 MB of missing resource files and
        // an estimate of 3 MB give 5 MB of resources.
        return new StartupDownloadSummary(
            identity,
            hotUpdateBytes: MissingBytes(PreparedFileKind.Code),
            configBytes: MissingBytes(PreparedFileKind.Config),
            resourceBytes: checked(MissingBytes(PreparedFileKind.Resource) + resourcePlan.EstimatedBytes),
            cachedBytes: files.Except(missing).Sum(file => file.SizeBytes));
    }

    private async Task ConfirmAsync(StartupDownloadSummary summary, CancellationToken cancellationToken)
    {
        // Exactly 5,242,880 bytes pass without a question; one byte more asks, unless this plan
        // was accepted before.
        if (summary.TotalBytes <= DownloadConfirmationThresholdBytes || confirmedPlans.Contains(summary.Identity))
            return;

        cancellationToken.ThrowIfCancellationRequested();
        // A refusal ends the preparation as a cancellation, so callers can tell it from a failed
        // download.
        if (!await interaction.ConfirmDownloadAsync(summary, cancellationToken))
            throw new OperationCanceledException("startup_download_declined", cancellationToken);

        cancellationToken.ThrowIfCancellationRequested();
        // Reached only after consent and a last look at the token. A refused or cancelled question
        // is not remembered, so the next attempt asks again.
        confirmedPlans.Add(summary.Identity);
    }
}
