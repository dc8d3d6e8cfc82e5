/// <summary>The runtime looks for this name, outside any namespace, in an assembly that DOTNET_STARTUP_HOOKS names.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        Quillmere.Benchmarks.FrameProbe.Install();
        Quillmere.Benchmarks.StageProbe.Install();
    }
}
