using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.AOT.Content;

/// <summary>What a manifest must share with the server's selection. The configuration version is left out on purpose.</summary>
internal sealed record ContentVersions(
    string? App,
    string? Aot,
    string? Platform,
    string? Channel,
    string? HotUpdate,
    string? Resource,
    string? ConfigSchema,
    string? Protocol,
    string? DataMode)
{
    public bool IsComplete =>
        !new[] { App, Aot, Platform, Channel, HotUpdate, Resource, ConfigSchema, Protocol, DataMode }.Any(string.IsNullOrWhiteSpace);

    public static ContentVersions Of(RuntimeCompatibilitySetUpdateRequest request) => new(
        request.AppVersion, request.AotVersion, request.Platform, request.Channel, request.HotUpdateVersion,
        request.ResourceVersion, request.ConfigSchemaVersion, request.ProtocolVersion, request.DataMode);

    public static ContentVersions Of(HotUpdateManifest manifest) => new(
        manifest.clientVersion, manifest.aotVersion, manifest.platform, manifest.channel, manifest.hotUpdateVersion,
        manifest.resourceVersion, manifest.configSchemaVersion, manifest.protocolVersion, manifest.dataMode);
}
