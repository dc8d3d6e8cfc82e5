using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Platform;

/// <summary>Keeps one backend's stored data apart from another's. It is part of preference keys, so its form is fixed.</summary>
internal sealed class BackendScope(BackendRuntimeConfig? config)
{
    public string ApiOrigin => config is { HasApiBaseUrl: true } ? config.ApiBaseUrl : "no-api";

    public static string Sanitize(string value) => string.Concat(value.Select(c => char.IsLetterOrDigit(c) || c is '-' or '.' ? c : '_'));

    public static string ShortDigest(string text) => HashUtility.ComputeSha256OfText(text)[..12];

    /// <summary>The build environment, the host, the platform and the profile.</summary>
    public string Build(char separator) => string.Join(
        separator,
        Segment(config?.BuildEnv, "dev"),
        Segment(config?.Host, "host"),
        Segment(config?.Platform, "platform"),
        Segment(config?.ProfileId, "default"));

    public string BuildAndApi(char separator) => $"{Build(separator)}{separator}api_{ShortDigest(ApiOrigin)}";

    private static string Segment(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : Sanitize(value);
}
