/*
 * Follows an official APK update from the offer through download and install permission to the
 * installer. Request runs the interaction against ScriptedUpdates, which answers each download
 * call with a new Attempt and leaves its task open. The test then completes Last.Result by hand
 * and steps the engine until the dialog has reacted. Since a repeated download adds another
 * Attempt, Last has to be read again after each one.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.UI.Loading.Prompts;

public sealed class OfficialApkPromptTests
{
    private readonly ScriptedUpdates updates = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a test may remove the artifact
    /// without affecting the others.
    /// </summary>
    private readonly AppUpdateDescriptor descriptor = new()
    {
        strategy = AppUpdateStrategies.AndroidOfficialApk,
        target = new() { appVersion = "2.0.0", versionName = "2.0", versionCode = 2, packageName = "com.quillmere.game" },
        artifact = new() { url = "https://get.example/q.apk", sizeBytes = 4096, sha256 = new('a', 64), signingCertSha256 = new('b', 64) },
    };

    [Fact]
    public void The_download_resumes_after_the_permission_and_the_request_ends_after_the_installer()
    {
        using var test = LoadingStage.Create();
        var request = Request(updates);
        test.Click("Download Update");
        updates.Last.Progress.Report(new(1024, 4096));
        // A change of focus during the download neither ends the request nor loses the progress,
        // which is 1024 of 4096 bytes or 25%.
        test.LeaveAndComeBack();
        Assert.True(test.Sees("1 KB / 4 KB  25%"));

        updates.Last.Result.SetResult(AppUpdateExecutionResult.PermissionRequired());
        test.RunUntil(() => test.Sees(UpdateText.Get("update.install_permission")));
        // The player comes back from granting the permission, and the second attempt starts
        // without another press.
        test.LeaveAndComeBack();
        Assert.Equal(2, updates.Attempts.Count);

        updates.Last.Result.SetResult(AppUpdateExecutionResult.InstallerLaunched());
        test.RunUntil(() => test.Sees($"Version 2.0 is ready.\n{UpdateText.Get("update.reopen_hint")}"));
        // Launching the installer is not the end: the request stays open until the player returns
        // to the game.
        Assert.False(request.IsCompleted);
        test.LeaveAndComeBack();
        test.Await(request);
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Fact]
    public void Every_failed_attempt_is_explained_and_can_be_repeated()
    {
        using var test = LoadingStage.Create();
        // Three outcomes lead to an error text with Retry. A cancelled download is no error, so it
        // goes back to the original offer and its button.
        var request = Request(updates);
        (Task<AppUpdateExecutionResult> Outcome, string Text, string Button)[] failures =
        [
            (Task.FromResult(AppUpdateExecutionResult.Failed("apk_sha256_mismatch")), UpdateText.Get("error.verify"), "Retry"),
            (Task.FromResult(AppUpdateExecutionResult.Unsupported()), UpdateText.Get("error.update_page"), "Retry"),
            (Task.FromException<AppUpdateExecutionResult>(new IOException()), UpdateText.Get("error.update_page"), "Retry"),
            (Task.FromCanceled<AppUpdateExecutionResult>(new(canceled: true)), "Version 2.0 is ready.", "Download Update"),
        ];

        test.Click("Download Update");
        foreach (var (outcome, text, button) in failures)
        {
            // Copies the result, exception or cancellation of the prepared task into the open
            // attempt, so one loop serves all kinds of ending.
            updates.Last.Result.SetFromTask(outcome);
            test.RunUntil(() => test.Sees(text));
            test.Click(button);
        }

        // The first press starts one attempt and each of the four failures is followed by a press
        // that starts another, which makes five.
        Assert.Equal(failures.Length + 1, updates.Attempts.Count);
        Assert.False(request.IsCompleted);
        Assert.Contains(
            "[Quillmere.AppUpdate] Official APK download/install failed: status=Failed, reason=apk_sha256_mismatch", test.Messages);
    }

    [Theory]
    [InlineData(AppUpdateExecutionStatus.InstallerLaunched)]
    [InlineData(AppUpdateExecutionStatus.Failed)]
    public void A_request_that_has_ended_leaves_the_next_callers_dialog_alone(AppUpdateExecutionStatus lateResult)
    {
        using var test = LoadingStage.Create();
        var request = Request(updates);
        test.Click("Download Update");

        // Another caller takes over the shared dialog. This must cancel the request and also the
        // token given to the download.
        var other = UpdateDialogPresenter.ChooseAsync(UpdateDialogKind.ForegroundDownload, "Other", "", "Go", null, default);
        test.Step(2);
        Assert.True(request.IsCanceled && updates.Last.Token.IsCancellationRequested);
        // A snapshot of the new dialog. The progress and result that the abandoned download
        // delivers next must not change a word of it.
        var texts = test.Texts();
        updates.Last.Progress.Report(new(1024, 4096));
        test.Step();
        updates.Last.Result.SetResult(new(lateResult, "late"));
        test.Step(2);

        Assert.Equal(texts, test.Texts());
        // The surviving dialog must also still work, not just look unchanged.
        test.Click("Go");
        Assert.True(test.Await(other));
    }

    /// <summary>
    /// The first two cases fail on the service. In the third the scripted service accepts
    /// everything, so the reason can only come from the missing artifact.
    /// </summary>
    [Theory]
    [InlineData("no service", "app_update_adapter_unavailable")]
    [InlineData("incapable service", "app_update_adapter_unavailable")]
    [InlineData("no artifact", "app_update_artifact_invalid")]
    public void An_update_that_cannot_be_offered_is_logged_with_its_reason(string obstacle, string reason)
    {
        using var test = LoadingStage.Create();
        if (obstacle == "no artifact")
            descriptor.artifact = null;

        var request = Request(obstacle switch { "no service" => null, "incapable service" => new NoopAppUpdateService(), _ => updates });
        // No download can start here, so Retry ends the request and lets the caller check again.
        test.Click("Retry");

        test.Await(request);
        Assert.Equal([$"[Quillmere.AppUpdate] Official APK update descriptor unavailable: {reason}"], test.Messages);
    }

    /// <summary>
    /// The link is null because the artifact carries its own. The version "9.9" differs from the
    /// descriptor on purpose: the dialogs show 2.0, so the descriptor's name wins.
    /// </summary>
    private Task Request(IAppUpdateService? service) =>
        new AotStartupUpdateInteraction(PlatformBootstrapMinimal.ExternalUrlLauncher, service)
            .RequestAppUpdateAsync(descriptor, null, "9.9", default);

    private sealed record Attempt(IProgress<AppUpdateProgress> Progress, CancellationToken Token)
    {
        /// <summary>
        /// Stays pending until a test sets it, which keeps the download running for as long as the
        /// test needs.
        /// </summary>
        public TaskCompletionSource<AppUpdateExecutionResult> Result { get; } = new();
    }

    private sealed class ScriptedUpdates : IAppUpdateService
    {
        public List<Attempt> Attempts { get; } = [];

        public Attempt Last => Attempts[^1];

        public bool CanHandle(AppUpdateDescriptor? descriptor) => true;

        public Task<AppUpdateExecutionResult> DownloadAndInstallAsync(
            AppUpdateDescriptor? descriptor, IProgress<AppUpdateProgress>? progress, CancellationToken cancellationToken)
        {
            // Keeps the caller's own progress and token, so a test can report through the first
            // and watch the second for cancellation.
            Attempts.Add(new Attempt(progress!, cancellationToken));
            return Last.Result.Task;
        }
    }
}
