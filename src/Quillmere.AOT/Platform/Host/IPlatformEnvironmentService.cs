namespace Quillmere.AOT.Platform;

/// <summary>Tells which host and which build are running.</summary>
public interface IPlatformEnvironmentService
{
    /// <summary>Fixed for the life of the process.</summary>
    PlatformEnvironmentSnapshot Current { get; }
}

/// <summary>The host and the build.</summary>
/// <param name="Platform">The engine's name for the running platform.</param>
/// <param name="AotVersion">The version of the launcher code.</param>
/// <param name="Language">The system language as the engine names it: a tag such as "en-US".</param>
public readonly record struct PlatformEnvironmentSnapshot(
    PlatformHostCode Host,
    string? Platform,
    string? Channel,
    string? Env,
    string? ClientVersion,
    string? AotVersion,
    string? BuildProfileId,
    string? ReleaseProfileId,
    string? Language,
    bool IsDevelopmentBuild)
{
    public string Platform { get => field ?? ""; init; } = Platform ?? "";
    public string Channel { get => field ?? ""; init; } = Channel ?? "";
    public string Env { get => field ?? ""; init; } = Env ?? "";
    public string ClientVersion { get => field ?? ""; init; } = ClientVersion ?? "";
    public string AotVersion { get => field ?? ""; init; } = AotVersion ?? "";
    public string BuildProfileId { get => field ?? ""; init; } = BuildProfileId ?? "";
    public string ReleaseProfileId { get => field ?? ""; init; } = ReleaseProfileId ?? "";
    public string Language { get => field ?? ""; init; } = Language ?? "";
    public bool IsDevelopmentBuild { get; init; } = IsDevelopmentBuild;
}

public enum PlatformHostCode
{
    Unknown = 0,
    Editor = 1,
    Standalone = 2,
    AndroidApp = 3,
    IosApp = 4,
    WebGlBrowser = 5,
    WeChatMiniGame = 6,
    DouyinMiniGame = 7,
}
