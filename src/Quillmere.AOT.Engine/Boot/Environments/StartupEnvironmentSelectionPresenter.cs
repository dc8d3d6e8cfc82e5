/*
 * Connects the environment view to the selection service and turns the tester's clicks into one
 * awaited result. Show builds a Selection for each showing, passes its methods to the view as
 * callbacks and returns its task. Only Select and LoginWithDeviceId can complete that task;
 * ClearAllAccounts just reports a message and leaves the view usable. Both completing paths go
 * through Complete, which creates the configuration and commits the choice before the waiting
 * caller continues.
 */
using Quillmere.AOT.UI.Loading;
using static Quillmere.AOT.Boot.StartupEnvironmentSelectionService;

namespace Quillmere.AOT.Boot;

/// <summary>Shows the test environments and answers with the tester's choice. No boot uses it: only the editor has a catalog.</summary>
public sealed class StartupEnvironmentSelectionPresenter(StartupEnvironmentSelectionService service)
{
    private readonly StartupEnvironmentSelectionService service = service ?? throw new ArgumentNullException(nameof(service));

    public Task<StartupEnvironmentSelectionResult> SelectAsync(RuntimeHotUpdateManifestConfig? baseConfig, string? runtimePlatform) =>
        Show(service.LoadCatalog(), baseConfig, runtimePlatform);

    internal Task<StartupEnvironmentSelectionResult> Show(
        StartupEnvironmentCatalog catalog, RuntimeHotUpdateManifestConfig? baseConfig, string? runtimePlatform)
    {
        // A catalog whose JSON sets the list to null is shown as an empty list.
        var environments = catalog.environments ?? [];
        // Null entries are kept as blank options, so an index from the view points to the same
        // entry in the environments array.
        var options = environments.Select(entry => new StartupEnvironmentOptionViewState(entry?.name, entry?.address));
        var selection = new Selection(service, environments, baseConfig, runtimePlatform);
        // The view returns nothing itself; its answer comes through these callbacks. The device id
        // is passed as a function, so it is resolved when the view asks for it.
        StartupEnvironmentSelectionTempView.Show(
            new StartupEnvironmentSelectionViewState([.. options]),
            selection.Select,
            selection.ClearAllAccounts,
            selection.LoginWithDeviceId,
            () => service.ResolveCurrentDeviceId(baseConfig));
        return selection.Result;
    }

    /// <summary>What the view's controls do, for one showing of it.</summary>
    internal sealed class Selection(
        StartupEnvironmentSelectionService service,
        StartupEnvironmentDefinition?[] environments,
        RuntimeHotUpdateManifestConfig? baseConfig,
        string? runtimePlatform)
    {
        /// <summary>
        /// Continuations run asynchronously, so the code that awaits the result does not execute
        /// inside the view's click callback.
        /// </summary>
        private readonly TaskCompletionSource<StartupEnvironmentSelectionResult> completion =
            new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<StartupEnvironmentSelectionResult> Result => completion.Task;

        public void Select(int selectedIndex)
        {
            try
            {
                // An index outside the list and a null entry both give null here, and both end as
                // the exception below.
                var environment = environments.ElementAtOrDefault(selectedIndex);
                Complete(environment ?? throw new ArgumentOutOfRangeException(nameof(selectedIndex)), deviceId: null);
            }
            catch (Exception error)
            {
                // The error goes to whoever awaits Result, not to the view. The Try form makes a
                // call after completion harmless instead of throwing.
                completion.TrySetException(error);
            }
        }

        public string ClearAllAccounts()
        {
            // Each environment is tried even when an earlier one failed; OfType then drops the
            // nulls that stand for success.
            var failures = environments.Select(ClearAndDescribeFailure).OfType<string>().ToList();
            // Failures are joined after the prefix. If only environment "A" throws a
            // TimeoutException, the text ends in "A:TimeoutException".
            return failures.Count == 0 ? AccountCleared : AccountPartlyCleared + string.Join("; ", failures);
        }

        /// <summary>
        /// Unlike Select, this reports problems as a message and leaves the task pending, so the
        /// tester can correct the input and try again.
        /// </summary>
        public (bool Accepted, string Message) LoginWithDeviceId(int selectedIndex, string? deviceId)
        {
            if (string.IsNullOrWhiteSpace(deviceId))
                return (false, "Please enter a deviceId.");
            if (environments.ElementAtOrDefault(selectedIndex) is not { } environment)
                return (false, "Selected environment is unavailable.");

            try
            {
                // The old account must be gone before the new device logs in, so anything but the
                // full success text stops the login.
                var summary = service.ClearLocalAccount(baseConfig, environment, runtimePlatform);
                if (summary != AccountCleared)
                    return (false, summary);

                // The blank test above ensures that something remains after trimming.
                deviceId = deviceId.Trim();
                service.RememberSpecifiedDeviceId(deviceId);
                Complete(environment, deviceId);
                return (true, $"Device login started: {deviceId} (environment {environment.name}).");
            }
            catch (Exception error)
            {
                // Only the exception's type is shown, not its message.
                return (false, $"Device login failed: {error.GetType().Name}");
            }
        }

        private void Complete(StartupEnvironmentDefinition environment, string? deviceId)
        {
            // Created before CommitSelection runs, so a configuration that cannot be built leaves
            // the stored choice unchanged.
            var config = service.CreateDeviceIdRuntimeConfig(baseConfig, environment, runtimePlatform, deviceId);
            // CommitSelection is evaluated before the result is set, so the choice is already
            // stored when the caller resumes. Its answer becomes EnvironmentChanged.
            completion.TrySetResult(new(config, environment, service.CommitSelection(environment), deviceId));
        }

        private string? ClearAndDescribeFailure(StartupEnvironmentDefinition? environment)
        {
            try
            {
                var summary = service.ClearLocalAccount(baseConfig, environment!, runtimePlatform);
                return summary == AccountCleared ? null : $"{environment?.name}:{summary}";
            }
            catch (Exception error)
            {
                // ClearLocalAccount turns errors during deletion into a summary; what arrives here
                // was thrown earlier, while its configuration was being built.
                return $"{environment?.name}:{error.GetType().Name}";
            }
        }
    }
}
