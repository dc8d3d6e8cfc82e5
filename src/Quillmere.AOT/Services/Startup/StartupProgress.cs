namespace Quillmere.AOT.Services;

/// <summary>Figures of a start-up progress report that the launcher's assemblies share.</summary>
internal static class StartupProgress
{
    /// <summary>Any negative progress means indeterminate; the launcher always sends this one.</summary>
    public const float Indeterminate = -1;
}
