namespace Quillmere.AOT.Services;

public static class StartupRetryReasonCodes
{
    /// <summary>The backend cannot be reached and nothing more is known. The retry prompt shows its network text.</summary>
    public const string BackendUnavailable = "backend_unavailable";
}
