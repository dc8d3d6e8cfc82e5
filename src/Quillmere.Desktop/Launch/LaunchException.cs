namespace Quillmere.Desktop.Launch;

/// <summary>The application cannot start. The message is the one line that the user is told.</summary>
internal sealed class LaunchException(string message) : Exception(message);
