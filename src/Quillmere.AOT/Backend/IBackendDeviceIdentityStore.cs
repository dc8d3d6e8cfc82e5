namespace Quillmere.AOT.Backend;

public interface IBackendDeviceIdentityStore
{
    /// <summary>
    /// This installation's identity for the configuration's scope (build environment, host, platform, profile and API origin); null
    /// means the default scope. The install id is created on first use and kept until a reset for a switch of account forgets it; the
    /// next call then creates a new one.
    /// </summary>
    BackendDeviceIdentity GetOrCreate(BackendRuntimeConfig? runtimeConfig);
}
