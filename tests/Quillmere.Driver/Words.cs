/*
 * Collects the exact texts that the driver and the tests look for on the screen; those starting
 * with # are object names, reported for things without text, so a renamed object or reworded label
 * must be followed here.
 */
namespace Quillmere.Driver;

/// <summary>What an English-speaking player reads on the way into the game.</summary>
public static class Words
{
    public const string LoadingScreen = "#AgeRating";
    public const string TapToStart = "Tap to start";
    public const string TickBox = "#Checkbox";
    public const string Tick = "#Tick";
    public const string ConfirmDownload = "Download and Play";
    public const string Consent = "Agree";
    public const string FirstAccount = "Alder";
    public const string Home = "Welcome, Alder";
    public const string DownloadUpdate = "Download Update";
    public const string Retry = "Retry";
    public const string Exit = "Exit";
    public const string AccountCentre = "Account centre";
}
