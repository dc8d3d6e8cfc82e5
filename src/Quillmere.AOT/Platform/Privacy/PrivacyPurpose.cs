namespace Quillmere.AOT.Platform;

/// <summary>What the player is asked to allow. Diagnostics markers carry these names as text.</summary>
public enum PrivacyPurpose
{
    LoginCompletion = 0,
    Ads = 1,
    Analytics = 2,
    Notification = 3,
    AppPush = 4,
    LocalReminder = 5,
    TemplateSubscribeMessage = 6,
    BrowserNotification = 7,
    Purchase = 8,
    Share = 9,
    Diagnostics = 10,
    LogExport = 11,
    CrashReport = 12,
    CustomerSupport = 13,
    Attribution = 14,
    SensitiveDataExport = 15,
}
