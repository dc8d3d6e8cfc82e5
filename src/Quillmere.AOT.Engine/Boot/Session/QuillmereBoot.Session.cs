using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private IEnumerable<Wait> RunBootSessionRoutine(bool isInProcessReset, bool returningToLogin, bool requiresFreshAccountLogin)
    {
        inProcessSessionResetMode = isInProcessReset;
        return new BootSession(this, returningToLogin, requiresFreshAccountLogin).Run();
    }

    /// <summary>One attempt to bring the gameplay module up. It ends with the module running or with exactly one failure.</summary>
    private sealed partial class BootSession(QuillmereBoot boot, bool returningToLogin, bool requiresFreshAccountLogin)
    {
        private readonly int sessionGeneration = boot.activeBootSessionGeneration;
        private readonly EngineQuillLogger logger = boot.processLogger;
        private readonly ServiceRegistry services = boot.BuildSessionServices();
        private readonly HotUpdateManifest manifest = HotUpdateManifest.EditorSimulation();
        private RuntimeHotUpdateManifestConfig? runtimeConfig;
        private string packageManifestPath = "";
        private Exception? failure;

        /// <summary>The installed content that the backend is told about; null when there is only the package's own identity.</summary>
        private HotUpdateManifest? installedManifest;

        private bool IsSuperseded => boot.IsSuperseded(sessionGeneration);

        private bool BeginsWithManualLogin => returningToLogin || requiresFreshAccountLogin;

        public IEnumerable<Wait> Run()
        {
            if (BeginsWithManualLogin)
                yield return Wait.For(PrepareManualLogin());

            LoadConfiguration();
            yield return Wait.For(ResolveServerAccess());
            RegisterBackendConfiguration();
            if (failure is null)
                StampBuildIdentity();
            var context = CreateContext();

            if (failure is null)
            {
                yield return Wait.For(ChooseInstalledContent());
                yield return Wait.For(RunReleasePreflight(context));
            }

            if (packageManifestPath.Length > 0)
                yield return Wait.For(LoadSelectedContent(context));
            if (!IsSuperseded)
                yield return Wait.For(End());
        }

        private IEnumerable<Wait> PrepareManualLogin()
        {
            ConsumeManualAccountLogin();
            if (returningToLogin)
                yield return Wait.For(EndIfSupersededAfter(Wait.For(boot.WaitForGameEntry(services))));
            ProcessState.BeginManualAccountLogin();
        }

        /// <summary>Waits, then ends the whole routine without a word if the session was superseded meanwhile.</summary>
        private IEnumerable<Wait> EndIfSupersededAfter(Wait wait)
        {
            yield return wait;
            if (IsSuperseded)
                yield return Wait.End;
        }

        private IEnumerable<Wait> LoadSelectedContent(IHotUpdateContext context)
        {
            yield return Wait.For(EndIfSupersededAfter(Wait.NextFrameAtOnce));

            var load = new HotUpdateLoadResult();
            ReportStartupProgress(services, "hotupdate.check", "Checking update", StartupProgress.Indeterminate);
            yield return Wait.For(boot.InvokeHotUpdatePackageWithRecovery(context, packageManifestPath, logger, load));
            Conclude(load);
        }

        private void Conclude(HotUpdateLoadResult load)
        {
            if (!load.Succeeded)
                failure = load.Failure;
            else if (!IsSuperseded)
                HandOverToGameplay();
        }

        private void HandOverToGameplay()
        {
            boot.LastError = null;
            boot.HotUpdateEntryInvoked = true;
            AotLoadingStatusView.SetGlobalStatus(UpdateText.Get("start.enter"));
            AotLoadingStatusView.SetGlobalProgress(1);
            AotLoadingStatusView.ClearGlobalStatus();
        }

        private IEnumerable<Wait> End()
        {
            switch (failure)
            {
                case null when BeginsWithManualLogin && boot.HotUpdateEntryInvoked && !ProcessState.RestartRequested.IsCompleted:
                    StartupRestartService.ClearAccountStandby();
                    break;
                case StartupProcessRestartRequiredException { Reason: StartupRestartReason.AccountStandby }:
                    logger.Info("Account returned to login.");
                    break;
                case StartupProcessRestartRequiredException { Reason: StartupRestartReason.ContentSelectionChanged }
                    when services.TryGet<IStartupRestartService>(out var restart):
                    _ = restart.RequestRestartAsync(
                        StartupRestartReason.ContentSelectionChanged, "boot_content_selection_changed", CancellationToken.None);
                    yield break;
                case not null:
                    ShowFailure(failure);
                    break;
            }

            if (boot.lastKnownGoodPromotion is { } promotion)
                yield return Wait.For(promotion);
            if (failure is not null && !IsSuperseded)
                boot.Owner.Destroy();
        }

        private void ShowFailure(Exception cause)
        {
            var where = DescribePackageManifestContext(packageManifestPath);
            boot.LastError = $"{cause.Message} ({where})";
            logger.Error($"{cause}\n{EngineQuillLogger.Prefix}{where}");
            AotLoadingRetryService.ShowTerminalFailure(CreateUserFacingFailureStatus(cause, packageManifestPath));
        }
    }
}
