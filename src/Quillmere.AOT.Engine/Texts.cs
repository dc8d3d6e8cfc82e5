namespace Quillmere.AOT;

/// <summary>Blank means null, empty or white space.</summary>
internal static class Texts
{
    public static bool NoneBlank(params ReadOnlySpan<string?> values)
    {
        foreach (var value in values)
        {
            if (string.IsNullOrWhiteSpace(value))
                return false;
        }

        return true;
    }

    /// <summary>The first value trimmed when it is not blank, else the fallback trimmed, else "".</summary>
    public static string FirstNonBlankTrimmed(string? value, string? fallback) =>
        (string.IsNullOrWhiteSpace(value) ? fallback : value)?.Trim() ?? "";

    /// <summary>The first value that is not blank, as it stands, else "". Codes and names pass through it unchanged.</summary>
    public static string FirstNonBlank(params ReadOnlySpan<string?> values)
    {
        foreach (var value in values)
        {
            if (!string.IsNullOrWhiteSpace(value))
                return value;
        }

        return "";
    }

    /// <summary>Not blank, and without white space at either end.</summary>
    public static bool HasExactValue(string? value) => !string.IsNullOrWhiteSpace(value) && value.Trim().Length == value.Length;
}
