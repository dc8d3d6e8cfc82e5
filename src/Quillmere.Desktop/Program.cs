using Quillmere.Desktop.Launch;
using Quillmere.Desktop.Window;
using Quillmere.Framework;

namespace Quillmere.Desktop;

internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        try
        {
            if (CommandLine.Parse(args) is { } options)
                Run(options, () => Successor.Start(Successor.ThisProgram(args)));
            return 0;
        }
        catch (LaunchException failure)
        {
            Console.Error.WriteLine($"quillmere: {failure.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
    }

    private static void Run(LaunchOptions options, Action startSuccessor)
    {
        var package = AppPackage.Read(options.PackageFile);
        using var data = DataFolder.Claim(options.DataFolder, Successor.ConsumePatience());
        using var window = SdlWindow.Open("Quillmere", options.Size);

        var app = DesktopApplication.Describe(package, data, options.Locale ?? SystemLanguage.Read());
        using var engine = new Engine(app, window, TimeProvider.System, Console.Out);
        DesktopApplication.Install(engine, package, startSuccessor);
        engine.Start(DesktopApplication.StartupHooks);
        engine.Run();
    }
}
