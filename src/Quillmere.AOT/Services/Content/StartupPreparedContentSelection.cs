using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

/// <summary>The content that this boot prepared, registered for the gameplay module. Values are the manifest's, unchanged.</summary>
public sealed class StartupPreparedContentSelection
{
    /// <summary>The restart reason for a gameplay module that finds the start-up content changed.</summary>
    public const string RestartRequiredReason = "startup_content_changed_restart_required";

    public StartupPreparedContentSelection(HotUpdateManifest manifest, string? manifestPath, StartupConfigContent? configContent)
    {
        ArgumentNullException.ThrowIfNull(manifest);

        RuntimeManifestUrl = manifest.isLastKnownGoodLocalCache ? manifest.sourceRuntimeManifestUrl : manifestPath;
        ResourcesBase = manifest.remoteResourceRoot;
        DataMode = manifest.dataMode;
        ClientVersion = manifest.clientVersion;
        AotVersion = manifest.aotVersion;
        HotUpdateVersion = manifest.hotUpdateVersion;
        ResourceVersion = manifest.resourceVersion;
        ConfigSchemaVersion = manifest.configSchemaVersion;
        ProtocolVersion = manifest.protocolVersion;
        ConfigContent = configContent;
    }

    /// <summary>Where the manifest came from; for a local last-known-good copy, where that copy was fetched.</summary>
    public string? RuntimeManifestUrl { get; }

    public string? ResourcesBase { get; }
    public string? DataMode { get; }
    public string? ClientVersion { get; }
    public string? AotVersion { get; }
    public string? HotUpdateVersion { get; }
    public string? ResourceVersion { get; }
    public string? ConfigSchemaVersion { get; }
    public string? ProtocolVersion { get; }
    public StartupConfigContent? ConfigContent { get; }
}
