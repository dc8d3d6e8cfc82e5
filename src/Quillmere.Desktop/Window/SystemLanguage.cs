/*
 * Asks SDL for the user's preferred languages and makes a tag of the first, or "en-US" when there
 * is none.
 */
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace Quillmere.Desktop.Window;

internal static class SystemLanguage
{
    private const string Fallback = "en-US";

    /// <summary>The user's first choice of language, as a tag such as "zh-TW".</summary>
    public static unsafe string Read()
    {
        int count;
        var locales = SDL_GetPreferredLocales(&count);
        try
        {
            if (locales is null || count == 0)
                return Fallback;

            var language = Marshal.PtrToStringUTF8((nint)locales[0]->language)!;
            // The country may be missing: "zh" with "TW" gives "zh-TW", but "ja" alone stays "ja".
            return Marshal.PtrToStringUTF8((nint)locales[0]->country) is { } country ? $"{language}-{country}" : language;
        }
        finally
        {
            SDL_free(locales);
        }
    }
}
