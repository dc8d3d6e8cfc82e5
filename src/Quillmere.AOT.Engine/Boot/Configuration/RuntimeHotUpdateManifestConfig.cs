/*
 * Loads the settings shipped in the package and adapts them for the later steps of start-up.
 * LoadFromResources returns null instead of throwing on bad content, so callers must handle a
 * missing configuration. The With methods answer with an altered copy, or the same instance when
 * nothing changes, and no method here writes to the instance it is called on.
 * ToBackendRuntimeConfig and ApplyBuildIdentityTo pass the values on to the backend client and to
 * a manifest.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

/// <summary>The bootstrap configuration in the application package. The fields are its JSON keys; it is copied, never changed.</summary>
/// <remarks>Not a record: a generated <c>ToString</c> would print the signing key and the token.</remarks>
public sealed partial class RuntimeHotUpdateManifestConfig
{
    public const string ResourcePath = "Quillmere/runtime-hotupdate-manifest-config";
    /// <summary>
    /// Compared as exact text. A file without the key keeps the empty initial value and is refused.
    /// </summary>
    public const string CurrentSchemaVersion = "1";

    internal const int DefaultTimeoutSeconds = 15;

    /// <summary>
    /// An absent JSON key leaves the initial value in place, but an explicit null replaces it, so
    /// readers must expect both null and empty.
    /// </summary>
    public string? schemaVersion = "";
    public string? platform = "";
    public string? host = "";
    public string? channel = "";
    public string? clientVersion = "";
    public string? aotVersion = "";
    public string? protocolVersion = "";
    public string? configSchemaVersion = "";
    public string? buildEnv = "";
    public string? source = "";
    public string? apiBaseUrl = "";
    public string? directoryBaseUrl = "";
    public string? accessProfile = "";
    public string? backendProfileId = "";
    public string? backendRequestSignatureKey = "";
    public string? backendInternalRequestToken = "";
    /// <summary>
    /// The default applies only when the key is absent. An explicit 0 is kept, and the directory
    /// request raises it to 1.
    /// </summary>
    public int backendTimeoutSeconds = DefaultTimeoutSeconds;
    public string? backendDeviceId = "";
    public string? backendInstallId = "";
    public string? backendLocale = "";

    [JsonIgnore]
    public bool HasCompleteBuildIdentity => Texts.NoneBlank(clientVersion, aotVersion, protocolVersion, configSchemaVersion);

    /// <summary>Null when the resource is missing, blank, unreadable or of another schema.</summary>
    public static RuntimeHotUpdateManifestConfig? LoadFromResources()
    {
        var text = Engine.Current.Resources.Load<TextAsset>(ResourcePath)?.Text;
        // A missing or blank resource returns without a log entry; the warnings below are for
        // content that exists but cannot be used.
        if (string.IsNullOrWhiteSpace(text))
            return null;

        try
        {
            var config = JsonSerializer.Deserialize(text, ConfigJson.Default.RuntimeHotUpdateManifestConfig);
            // The JSON literal null gives a null config, which fails this test and ends in the
            // same warning as a wrong schema.
            if (config?.schemaVersion == CurrentSchemaVersion)
                return config;
            Log.Warning("[Quillmere] Runtime bootstrap config schema is missing or unsupported.");
        }
        catch (JsonException exception)
        {
            Log.Warning($"[Quillmere] Runtime HotUpdate manifest config is invalid: {exception.Message}");
        }

        return null;
    }

    /// <summary>Whether a build environment may carry a signing key and an internal token.</summary>
    public static bool AllowsDevelopmentBackendValues(string? value) =>
        value?.Trim().ToLowerInvariant() is "develop" or "dev" or "local" or "smoke";

    public RuntimeHotUpdateManifestConfig WithSelectedGameServer(string? gameApiBaseUrl, string? profileId, string? selectedSource)
    {
        // Nulls are stored as empty strings, and the other settings, such as version and profile,
        // carry over unchanged.
        var copy = Copy();
        (copy.apiBaseUrl, copy.backendProfileId, copy.source) = (gameApiBaseUrl ?? "", profileId ?? "", selectedSource ?? "");
        return copy;
    }

    public RuntimeHotUpdateManifestConfig WithLocalDebugAccessOverrideIfPresent()
    {
        // The marker upgrades only the normal profile; "qa", "editor" or an unset profile is
        // returned as the same instance. The cheap comparison comes first, so the disk is read
        // only when it matters.
        if (accessProfile != StartupAccessDirectory.Normal || !LocalDebugMarker.IsPresent())
            return this;

        var copy = Copy();
        // The QA profile is what makes the resolution service show the server picker, and it is
        // also sent in the directory request.
        copy.accessProfile = StartupAccessDirectory.Qa;
        return copy;
    }

    public BackendRuntimeConfig ToBackendRuntimeConfig()
    {
        // Outside development environments both values are blanked, even if the package contains
        // them. " Dev " keeps them, because the check trims and ignores case, while "qa" loses
        // them.
        var (key, token) = AllowsDevelopmentBackendValues(buildEnv) ? (backendRequestSignatureKey, backendInternalRequestToken) : ("", "");
        // The arguments are matched by position and nearly all are strings, so swapping two would
        // still compile. Keep this order in step with the constructor.
        return new BackendRuntimeConfig(
            apiBaseUrl, backendProfileId, source, platform, host, channel, clientVersion, buildEnv, key, token,
            backendTimeoutSeconds, backendDeviceId, backendInstallId, backendLocale, accessProfile, editorPlayerIdOverride: "");
    }

    /// <summary>Makes the manifest describe the installed application with no content, which is a first installation.</summary>
    public void ApplyBuildIdentityTo(HotUpdateManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        // Tested before the first assignment, so a refused manifest is left untouched. It also
        // justifies the null-forgiving operators below.
        if (!HasCompleteBuildIdentity)
            throw new InvalidOperationException("runtime_build_identity_invalid");

        manifest.host = host ?? "";
        manifest.channel = channel ?? "";
        // The four version values are trimmed, whereas host and channel are copied as they stand.
        manifest.clientVersion = clientVersion!.Trim();
        manifest.aotVersion = aotVersion!.Trim();
        manifest.protocolVersion = protocolVersion!.Trim();
        manifest.configSchemaVersion = configSchemaVersion!.Trim();
        // Empty content versions are what marks the manifest as having no content installed.
        manifest.configVersion = manifest.hotUpdateVersion = manifest.resourceVersion = "";
        manifest.metadataVersion = manifest.catalogVersion = "";
    }

    /// <summary>
    /// A shallow copy is enough because the fields are strings and an int. A mutable field added
    /// later would be shared between copies.
    /// </summary>
    private RuntimeHotUpdateManifestConfig Copy() => (RuntimeHotUpdateManifestConfig)MemberwiseClone();

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(RuntimeHotUpdateManifestConfig))]
    private sealed partial class ConfigJson : JsonSerializerContext;
}
