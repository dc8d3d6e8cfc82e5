/*
 * Declines every update descriptor and answers an install request at once as unsupported, without
 * downloading or reporting progress.
 */
using Quillmere.AOT.Services;

namespace Quillmere.Platform;

public sealed class NoopAppUpdateService : IAppUpdateService
{
    public bool CanHandle(AppUpdateDescriptor? descriptor) => false;

    public Task<AppUpdateExecutionResult> DownloadAndInstallAsync(
        AppUpdateDescriptor? descriptor, IProgress<AppUpdateProgress>? progress, CancellationToken cancellationToken) =>
        Task.FromResult(AppUpdateExecutionResult.Unsupported());
}
