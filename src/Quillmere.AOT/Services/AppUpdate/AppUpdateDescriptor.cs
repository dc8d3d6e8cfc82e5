/*
 * Carries an update offer as nullable JSON fields and decides whether it is complete enough to
 * install as an official package. IsValidOfficialApk checks the strategy, then the target, then
 * the artifact, and the first failure supplies the reason code. Only after it returns true may
 * callers use target and artifact without null checks.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public static class AppUpdateStrategies
{
    public const string AndroidOfficialApk = "android_official_apk";
    public const string ExternalStore = "external_store";
    public const string AndroidChannelSdk = "android_channel_sdk";
    public const string AndroidChannelStore = "android_channel_store";
    public const string Unsupported = "unsupported";
}

/// <summary>The "appUpdate" object of the release preflight's answer. Field names are the JSON keys.</summary>
public sealed partial class AppUpdateDescriptor
{
    /// <summary>One of <see cref="AppUpdateStrategies"/>.</summary>
    public string? strategy;

    public string? providerId;
    public string? storeUrl;
    public AppUpdateTarget? target;
    public AppUpdateArtifact? artifact;

    /// <summary>Whether this may be downloaded and installed as an official package; if not, the reason code says why.</summary>
    [MemberNotNullWhen(true, nameof(target), nameof(artifact))]
    public bool IsValidOfficialApk(out string reason)
    {
        // The order decides which code is reported: a wrong strategy with a null target gives
        // app_update_strategy_unsupported. Success is read from the empty reason, so a new failing
        // case needs a non-empty code.
        reason = strategy != AppUpdateStrategies.AndroidOfficialApk ? "app_update_strategy_unsupported"
            : !IsUsable(target) ? "app_update_target_invalid"
            : !IsUsable(artifact) ? "app_update_artifact_invalid"
            : "";
        return reason.Length == 0;
    }

    /// <summary>
    /// The pattern also rejects a null target, and a versionCode missing from the JSON stays 0 and
    /// fails.
    /// </summary>
    private static bool IsUsable(AppUpdateTarget? target) =>
        target is { versionCode: > 0, packageName: not null }
        && !string.IsNullOrWhiteSpace(target.appVersion)
        && !string.IsNullOrWhiteSpace(target.versionName)
        && PackageName.IsMatch(target.packageName);

    private static bool IsUsable(AppUpdateArtifact? artifact) =>
        artifact is { sizeBytes: > 0 }
        && RuntimeUrlUtility.TryParseAbsoluteUri(artifact.url, out var uri) && uri is { Scheme: "https", Host.Length: > 0 }
        && HashUtility.IsSha256(artifact.sha256)
        && HashUtility.IsSha256(artifact.signingCertSha256);

    /// <summary>
    /// Needs at least two dotted segments, each starting with an ASCII letter: com.game1 passes,
    /// com and com.1game fail. Unlike $, \z also refuses a trailing newline.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName { get; }
}

/// <summary>The version to install.</summary>
public sealed class AppUpdateTarget
{
    public string? appVersion;
    public string? versionName;
    public long versionCode;
    public string? packageName;
}

/// <summary>The package to download.</summary>
public sealed class AppUpdateArtifact
{
    public string? url;
    public long sizeBytes;
    public string? sha256;
    public string? signingCertSha256;
}
