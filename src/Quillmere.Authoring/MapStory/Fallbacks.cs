using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>How a value that is blank or has no extent is replaced: always whole.</summary>
internal static class Fallbacks
{
    public static string? OrIfBlank(this string? value, string? fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;

    public static string TrimmedOr(this string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();

    public static Vector2 OrIfEmpty(this Vector2 size, Vector2 fallback) => size.X <= 0 || size.Y <= 0 ? fallback : size;

    public static Rect OrIfEmpty(this Rect bounds, Rect fallback) => bounds.Width <= 0 || bounds.Height <= 0 ? fallback : bounds;
}
