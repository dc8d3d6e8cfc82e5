namespace Quillmere.AOT.Services;

public readonly struct StartupProgressReport(string? stageCode, string? message, float progress01, string? detail)
{
    /// <summary>Dotted lower case, such as "hotupdate.manifest.parse".</summary>
    public string StageCode => stageCode ?? "";

    public string Message => message ?? "";

    /// <summary>From 0 to 1; a negative value means that the amount of work is unknown.</summary>
    public float Progress01 { get; } = progress01;

    public string Detail => detail ?? "";

    public bool HasDeterminateProgress => Progress01 >= 0;
}
