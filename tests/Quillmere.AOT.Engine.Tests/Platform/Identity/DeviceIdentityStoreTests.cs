/*
 * Tests how install and device ids are made, stored per scope and renewed on an account switch.
 * The store keeps an install id in the engine's preferences and prefers a device id from the host
 * or a hook when one can be had. Each test sets up the host on its own TestEngine, calls
 * GetOrCreate, and compares ids, source and log. ScriptedDeviceId plays the host's part.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class DeviceIdentityStoreTests
{
    private readonly PreferencesBackendDeviceIdentityStore store = new();

    [Fact]
    public void Each_scope_has_an_install_id_that_is_saved_at_once()
    {
        using var test = new TestEngine();
        // The scope shows how Config's values are cleaned: " prod " is trimmed, the blank host
        // becomes "host", "qa/1 beta" becomes "qa_1_beta", and a blank API address is hashed as
        // "no-api", of which 12 digits are kept.
        var scope = "prod.host.release-1.2_x.qa_1_beta.api_" + HashUtility.ComputeSha256("no-api"u8.ToArray())[..12];

        var identity = store.GetOrCreate(Config(api: " "));

        Assert.Matches("^qm-install-[0-9a-f]{32}$", identity.InstallId);
        Assert.Equal((identity.InstallId, "playerprefs:" + scope), (identity.DeviceId, identity.Source));
        Assert.Equal(identity.InstallId, test.Engine.Preferences.GetString($"Quillmere.Backend.Identity.{scope}.InstallId"));
        // Reads the file itself, because a value held only in memory would be lost if the process
        // ended and the install would then get a new id.
        Assert.Contains(identity.InstallId, File.ReadAllText(Path.Combine(test.Engine.App.DataFolder, Preferences.FileName)));
        Assert.NotEqual(identity.InstallId, store.GetOrCreate(Config("https://other.example")).InstallId);
        Assert.StartsWith("playerprefs:dev.host.platform.default.api_", store.GetOrCreate(null).Source);
    }

    [Fact]
    public void The_device_id_follows_the_host_and_an_account_switch_renews_both_ids()
    {
        using var test = new TestEngine();
        test.Engine.Host.DeviceId = new ScriptedDeviceId(" device-1 ", "device-2");
        // Taken before an activity is set, so the host's id is not used yet and the install id
        // serves as device id.
        var withoutActivity = store.GetOrCreate(null);
        test.Engine.Host.Activity = new ScriptedActivity();

        var known = store.GetOrCreate(null);
        PreferencesBackendDeviceIdentityStore.ResetForAccountSwitch(null);
        var renewed = store.GetOrCreate(null);

        // The install id made earlier survives the arrival of a host id; just the device id and
        // the source prefix change.
        Assert.Equal(withoutActivity.DeviceId, known.InstallId);
        Assert.StartsWith("sdk-bvdata:dev.", known.Source);
        // The padding around " device-1 " is trimmed, and the reset moved the script on to its
        // second id.
        Assert.Equal(("device-1", "device-2"), (known.DeviceId, renewed.DeviceId));
        Assert.NotEqual(known.InstallId, renewed.InstallId);
    }

    [Fact]
    public void A_failing_host_is_logged_and_the_install_id_serves()
    {
        using var test = new TestEngine();
        (test.Engine.Host.Activity, test.Engine.Host.DeviceId) = (new ScriptedActivity(), new ScriptedDeviceId());

        var identity = store.GetOrCreate(null);
        PreferencesBackendDeviceIdentityStore.ResetForAccountSwitch(null);

        // Without a host id the device id falls back to the install id, so the caller still gets a
        // usable identity.
        Assert.Equal(identity.InstallId, identity.DeviceId);
        Assert.Equal(
            [
                "[Quillmere][Identity] SDK getDeviceId bridge failed; type=HostException",
                "[Quillmere][Identity] SDK resetDeviceId bridge failed; type=HostException",
            ],
            test.Messages);
    }

    // The hooks are the process's, so they are set in a process of their own.
    [Fact]
    public void A_failing_reset_hook_is_logged_and_a_failing_provider_hook_only_means_no_device_id() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        // The first hook provides the id and the second resets it. Different exception types let
        // the log show which one was reported.
        PreferencesBackendDeviceIdentityStore.ConfigureSdkDeviceIdHooksForTests(
            () => throw new InvalidOperationException("No id."), () => throw new TimeoutException("No answer."));

        // Makes its own store, as this body runs in another process than the test object with its
        // field.
        var identity = new PreferencesBackendDeviceIdentityStore().GetOrCreate(null);
        PreferencesBackendDeviceIdentityStore.ResetForAccountSwitch(null);

        Assert.Equal(identity.InstallId, identity.DeviceId);
        // Single also proves that the provider's failure was not logged.
        var logged = Assert.Single(test.Entries);
        Assert.Equal(
            (LogLevel.Warning, "[Quillmere][Identity] SDK resetDeviceId bridge failed; type=TimeoutException"),
            (logged.Level, logged.Message));
    });

    private static BackendRuntimeConfig Config(string api) =>
        new(api, "qa/1 beta", "", "release-1.2_x", host: " ", "", "", buildEnv: " prod ", "", 0, "", "", "", "", "");

    /// <summary>Moves to its next id at each reset, and fails when it has none.</summary>
    private sealed class ScriptedDeviceId(params string[] ids) : IHostDeviceId
    {
        private int resets;

        /// <summary>
        /// With two ids, the calls give the first at no reset, the second after one, and throw
        /// after two. With no ids even the first call throws.
        /// </summary>
        public string? GetDeviceId() => ids.ElementAtOrDefault(resets) ?? throw new HostException("No id.");

        public string? ResetDeviceId()
        {
            resets++;
            return GetDeviceId();
        }
    }
}
