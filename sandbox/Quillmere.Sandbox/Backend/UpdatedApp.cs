/*
 * Derives an application update from a published site without storing anything: each call reads
 * the published files again and rebuilds its result in memory. Describe and BootstrapAnswer carry
 * hashes of what Package and Manifest return, so those two must give the same bytes on each call,
 * or a download would not match its announced hash.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Sandbox.Publishing;

namespace Quillmere.Sandbox.Backend;

/// <summary>
/// The next build of the application, derived on request from what is published: its package, and the current release with a
/// manifest that names the new application version.
/// </summary>
internal sealed class UpdatedApp(Site site, string secureOrigin)
{
    public static readonly string PackagePath = $"apps/quillmere-{AppBuild.Updated.Version}.apk";

    public string ManifestPath => $"{site.Paths.Runtime}/manifest-{AppBuild.Updated.Version}.json";

    /// <summary>
    /// A missing body or version compares as null and so counts as not asking.
    /// </summary>
    public static async Task<bool> IsAskingAsync(HttpContext bootstrapRequest) =>
        (await bootstrapRequest.PeekBodyAsync<BootstrapRequest>())?.AppVersion == AppBuild.Updated.Version;

    public byte[] Package() => ApplicationPackage.Rebuild(site.PackagePath, AppBuild.Updated);

    public AppUpdateDescriptor Describe()
    {
        // Built once here, so that the size and the hash describe the same bytes.
        var package = Package();
        return new AppUpdateDescriptor
        {
            strategy = AppUpdateStrategies.AndroidOfficialApk,
            target = new AppUpdateTarget
            {
                appVersion = AppBuild.Updated.Version,
                versionName = AppBuild.Updated.Version,
                versionCode = AppBuild.Updated.VersionCode,
                packageName = AppBuild.PackageName,
            },
            artifact = new AppUpdateArtifact
            {
                url = $"{secureOrigin}/{PackagePath}",
                sizeBytes = package.Length,
                sha256 = HashUtility.ComputeSha256(package),
                signingCertSha256 = AppBuild.CertificateSha256,
            },
        };
    }

    public byte[] Manifest()
    {
        // The published manifest stays as it is on disk; only this copy names the new version.
        var manifest = HotUpdateManifestJson.Read(File.ReadAllBytes(site.FileOf(site.Paths.Manifest)))!;
        manifest.clientVersion = AppBuild.Updated.Version;
        return HotUpdateManifestJson.Write(manifest);
    }

    public JsonNode BootstrapAnswer()
    {
        var answer = JsonNode.Parse(File.ReadAllBytes(site.FileOf(ReleasePaths.Bootstrap)))!;
        answer["targetVersions"]!["appVersion"] = AppBuild.Updated.Version;
        answer["runtimeContent"]!["manifestPath"] = ManifestPath;
        // The manifest path and hash change together, since the published hash covers the manifest
        // with the old version.
        answer["runtimeContent"]!["manifestSha256"] = HashUtility.ComputeSha256(Manifest());
        return answer;
    }

    private sealed record BootstrapRequest(string? AppVersion);
}
