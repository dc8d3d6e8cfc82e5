/*
 * Carries a finished choice from the presenter to the code awaiting it, and refuses a null
 * configuration or environment on construction so that readers need not check.
 */
namespace Quillmere.AOT.Boot;

public sealed class StartupEnvironmentSelectionResult(
    RuntimeHotUpdateManifestConfig runtimeConfig,
    StartupEnvironmentDefinition environment,
    bool environmentChanged,
    string? deviceIdOverride = null)
{
    public RuntimeHotUpdateManifestConfig RuntimeConfig { get; } = runtimeConfig ?? throw new ArgumentNullException(nameof(runtimeConfig));

    public StartupEnvironmentDefinition Environment { get; } = environment ?? throw new ArgumentNullException(nameof(environment));

    /// <summary>Another environment, or none, was chosen the last time.</summary>
    public bool EnvironmentChanged { get; } = environmentChanged;

    /// <summary>
    /// The trimmed id after a device login, and null after a plain selection.
    /// </summary>
    public string? DeviceIdOverride { get; } = deviceIdOverride;
}
