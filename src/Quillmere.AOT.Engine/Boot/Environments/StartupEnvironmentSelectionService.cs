using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

/// <summary>
/// A tester's tool that points the launcher at a named test backend and clears the account stored for it. Its catalog is an asset of the
/// editor, so a built application uses nothing of it but <see cref="ResolveCurrentDeviceId"/>.
/// </summary>
public sealed partial class StartupEnvironmentSelectionService
{
    public const string SelectionSource = "local-test-environment";
    public const string SelectedEnvironmentHashPreferencesKey = "Quillmere.Startup.SelectedEnvironmentHash";
    public const string LastSpecifiedDeviceIdPreferencesKey = "Quillmere.Startup.LastSpecifiedDeviceId";

    private static Preferences Preferences => Engine.Current.Preferences;

    public static string ComputeAddressHash(string? address) => HashUtility.ComputeSha256OfText(address ?? "");

    /// <summary>The first value trimmed when it is not blank, else the fallback trimmed, else "".</summary>
    public static string FirstNonEmpty(string? value, string? fallback) => Texts.FirstNonBlankTrimmed(value, fallback);

    /// <summary>The result has no AOT, protocol or schema version, so it is not yet a build identity that a boot accepts.</summary>
    public RuntimeHotUpdateManifestConfig CreateRuntimeConfig(
        RuntimeHotUpdateManifestConfig? baseConfig, StartupEnvironmentDefinition environment, string? runtimePlatform)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var address = NormalizeAddress(environment.address);
        if (string.IsNullOrWhiteSpace(environment.name))
            throw new InvalidOperationException("Selected startup environment name is empty.");

        baseConfig ??= new RuntimeHotUpdateManifestConfig();
        return new RuntimeHotUpdateManifestConfig
        {
            schemaVersion = RuntimeHotUpdateManifestConfig.CurrentSchemaVersion,
            source = SelectionSource,
            apiBaseUrl = address,
            backendProfileId = $"test-env-{BackendScope.ShortDigest(address)}",
            platform = FirstNonEmpty(baseConfig.platform, runtimePlatform),
            host = baseConfig.host,
            channel = baseConfig.channel,
            clientVersion = baseConfig.clientVersion,
            buildEnv = baseConfig.buildEnv,
            directoryBaseUrl = baseConfig.directoryBaseUrl,
            accessProfile = baseConfig.accessProfile,
            backendRequestSignatureKey = baseConfig.backendRequestSignatureKey,
            backendInternalRequestToken = baseConfig.backendInternalRequestToken,
            backendTimeoutSeconds = baseConfig.backendTimeoutSeconds,
            backendDeviceId = baseConfig.backendDeviceId,
            backendInstallId = baseConfig.backendInstallId,
            backendLocale = baseConfig.backendLocale,
        };
    }

    public RuntimeHotUpdateManifestConfig CreateDeviceIdRuntimeConfig(
        RuntimeHotUpdateManifestConfig? baseConfig, StartupEnvironmentDefinition environment, string? runtimePlatform, string? deviceId)
    {
        var config = CreateRuntimeConfig(baseConfig, environment, runtimePlatform);
        if (!string.IsNullOrWhiteSpace(deviceId))
            config.backendDeviceId = config.backendInstallId = deviceId.Trim();
        return config;
    }

    /// <summary>Remembers the environment, and tells whether it differs from the one remembered before.</summary>
    public bool CommitSelection(StartupEnvironmentDefinition environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var hash = ComputeAddressHash(NormalizeAddress(environment.address));
        var changed = Preferences.GetString(SelectedEnvironmentHashPreferencesKey) != hash;
        Preferences.SetString(SelectedEnvironmentHashPreferencesKey, hash);
        Preferences.Save();
        return changed;
    }

    public void RememberSpecifiedDeviceId(string? deviceId)
    {
        if (string.IsNullOrWhiteSpace(deviceId))
            return;
        Preferences.SetString(LastSpecifiedDeviceIdPreferencesKey, deviceId.Trim());
        Preferences.Save();
    }

    /// <summary>The id that a tester last specified, else the configuration's, else the device's own, created if need be.</summary>
    public string ResolveCurrentDeviceId(RuntimeHotUpdateManifestConfig? baseConfig)
    {
        var specified = FirstNonEmpty(Preferences.GetString(LastSpecifiedDeviceIdPreferencesKey), baseConfig?.backendDeviceId);
        return specified != ""
            ? specified
            : new PreferencesBackendDeviceIdentityStore().GetOrCreate(baseConfig?.ToBackendRuntimeConfig()).DeviceId.Trim();
    }
}
