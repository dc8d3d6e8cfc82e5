namespace Quillmere.AOT.Boot;

internal static class BackendStatus
{
    /// <summary>
    /// No answer, or one that the backend may give differently in a moment. The content network's rule differs: there, 408 and 429
    /// are final.
    /// </summary>
    public static bool IsTransient(int status) => status is 0 or 408 or 429 or >= 500;
}
