using Quillmere.AOT.Backend;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform;

/// <summary>
/// Keeps one install id per backend scope in the preferences. The device id is the host's, and the install id stands in for it while the
/// host has none. Main thread only.
/// </summary>
public sealed class PreferencesBackendDeviceIdentityStore : IBackendDeviceIdentityStore
{
    private const string KeyPrefix = "Quillmere.Backend.Identity.";

    private static Func<string?>? sdkDeviceIdProvider;
    private static Func<string?>? sdkDeviceIdResetter;

    public BackendDeviceIdentity GetOrCreate(BackendRuntimeConfig? runtimeConfig)
    {
        var scope = ScopeOf(runtimeConfig);
        var installId = GetOrCreateInstallId(InstallIdKey(scope));
        var deviceId = AskSdk("getDeviceId", sdkDeviceIdProvider, host => host.GetDeviceId(), logsHookFailure: false);

        return string.IsNullOrWhiteSpace(deviceId)
            ? new BackendDeviceIdentity(installId, installId, "playerprefs:" + scope)
            : new BackendDeviceIdentity(deviceId, installId, "sdk-bvdata:" + scope);
    }

    /// <summary>Forgets this scope's install id and asks the host for a new device id.</summary>
    public static void ResetForAccountSwitch(BackendRuntimeConfig? runtimeConfig)
    {
        ForgetInstallId(runtimeConfig);
        AskSdk("resetDeviceId", sdkDeviceIdResetter, host => host.ResetDeviceId(), logsHookFailure: true);
    }

    public static void ClearForTests(BackendRuntimeConfig? runtimeConfig) => ForgetInstallId(runtimeConfig);

    /// <summary>The hooks stand in for the host's two calls.</summary>
    public static void ConfigureSdkDeviceIdHooksForTests(Func<string?>? provider, Func<string?>? resetter) =>
        (sdkDeviceIdProvider, sdkDeviceIdResetter) = (provider, resetter);

    public static void ClearSdkDeviceIdHooksForTests() => ConfigureSdkDeviceIdHooksForTests(null, null);

    private static string GetOrCreateInstallId(string key)
    {
        var preferences = Engine.Current.Preferences;
        if (string.IsNullOrWhiteSpace(preferences.GetString(key)))
        {
            preferences.SetString(key, $"qm-install-{Guid.NewGuid():N}");
            preferences.Save();
        }

        return preferences.GetString(key);
    }

    private static void ForgetInstallId(BackendRuntimeConfig? runtimeConfig)
    {
        Engine.Current.Preferences.Delete(InstallIdKey(ScopeOf(runtimeConfig)));
        Engine.Current.Preferences.Save();
    }

    // A provider hook that fails only means that there is no device id yet; a reset that fails is worth a line whichever road it took.
    private static string? AskSdk(string operation, Func<string?>? hook, Func<IHostDeviceId, string?> call, bool logsHookFailure)
    {
        try
        {
            if (hook is not null)
                return hook();

            return Engine.Current.Host is { Activity: not null, DeviceId: { } host } ? call(host) : null;
        }
        catch (Exception failure)
        {
            if (hook is null || logsHookFailure)
                Log.Warning($"[Quillmere][Identity] SDK {operation} bridge failed; type={failure.GetType().Name}");

            return null;
        }
    }

    private static string InstallIdKey(string scope) => $"{KeyPrefix}{scope}.InstallId";

    private static string ScopeOf(BackendRuntimeConfig? config) => new BackendScope(config).BuildAndApi('.');
}
