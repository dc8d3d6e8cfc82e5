namespace Quillmere.Sandbox;

/// <summary>A problem that the user can put right. Its message is the one line they are shown.</summary>
public sealed class SandboxException(string message, Exception? cause = null) : Exception(message, cause);
