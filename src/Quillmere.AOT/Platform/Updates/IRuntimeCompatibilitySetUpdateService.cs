namespace Quillmere.AOT.Platform;

/// <summary>Switches to a content set that the server selected, in this boot or in the next.</summary>
public interface IRuntimeCompatibilitySetUpdateService
{
    Task<RuntimeCompatibilitySetUpdateResult> ApplyAsync(RuntimeCompatibilitySetUpdateRequest request, CancellationToken cancellationToken);
}

/// <summary>Where a content set is, and the identity its runtime manifest must have.</summary>
/// <param name="ResourcesBase">The remote resource root of the set.</param>
/// <param name="ExpectedManifestSha256">The digest that the runtime manifest must have; blank proves nothing.</param>
public readonly record struct RuntimeCompatibilitySetUpdateRequest(
    string? ManifestUrl,
    string? ResourcesBase,
    string? DataMode,
    string? AppVersion,
    string? AotVersion,
    string? Platform,
    string? Channel,
    string? HotUpdateVersion,
    string? ResourceVersion,
    string? ConfigVersion,
    string? ConfigSchemaVersion,
    string? ProtocolVersion,
    RuntimeCompatibilitySetActivation Activation,
    string? ExpectedManifestSha256)
{
    // The request's first member, though its constructor takes it last.
    public string ExpectedManifestSha256 { get => field ?? ""; init; } = ExpectedManifestSha256 ?? "";
    public string ManifestUrl { get => field ?? ""; init; } = ManifestUrl ?? "";
    public string ResourcesBase { get => field ?? ""; init; } = ResourcesBase ?? "";
    public string DataMode { get => field ?? ""; init; } = DataMode ?? "";
    public string AppVersion { get => field ?? ""; init; } = AppVersion ?? "";
    public string AotVersion { get => field ?? ""; init; } = AotVersion ?? "";
    public string Platform { get => field ?? ""; init; } = Platform ?? "";
    public string Channel { get => field ?? ""; init; } = Channel ?? "";
    public string HotUpdateVersion { get => field ?? ""; init; } = HotUpdateVersion ?? "";
    public string ResourceVersion { get => field ?? ""; init; } = ResourceVersion ?? "";
    public string ConfigVersion { get => field ?? ""; init; } = ConfigVersion ?? "";
    public string ConfigSchemaVersion { get => field ?? ""; init; } = ConfigSchemaVersion ?? "";
    public string ProtocolVersion { get => field ?? ""; init; } = ProtocolVersion ?? "";
    public RuntimeCompatibilitySetActivation Activation { get; init; } = Activation;
}

public enum RuntimeCompatibilitySetActivation
{
    NextBoot = 0,
    CurrentBoot = 1,
}
