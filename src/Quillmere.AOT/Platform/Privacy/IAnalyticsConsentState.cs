namespace Quillmere.AOT.Platform;

public interface IAnalyticsConsentState
{
    /// <summary>Consent to analytics has been granted in this process.</summary>
    bool IsGranted { get; }
}
