using Quillmere.Desktop.Launch;
using Quillmere.Desktop.Screens;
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
            // Reaching the display takes as long as all the other preparations, and only the main thread may do it.
            var preparing = Task.Factory.StartNew(() => Prepare(args), TaskCreationOptions.LongRunning);
            SdlWindow.ConnectToDisplay();
            if (preparing.GetAwaiter().GetResult() is { } launch)
                Run(launch, () => Successor.Start(Successor.ThisProgram(args)));
            return 0;
        }
        catch (LaunchException failure)
        {
            Console.Error.WriteLine($"quillmere: {ShownText.Clean(failure.Message, " ")}");
            return 1;
        }
    }

    private static PreparedLaunch? Prepare(string[] args)
    {
        if (CommandLine.Parse(args) is not { } options)
            return null;

        var data = DataFolder.Claim(options.DataFolder, Successor.ConsumePatience());
        var profile = new StartupProfile(data.Path);
        profile.ReplayAndRecord();
        return new PreparedLaunch(options, AppPackage.Read(options.PackageFile), data, profile);
    }

    private static void Run(PreparedLaunch launch, Action startSuccessor)
    {
        using var data = launch.Data;
        using var window = SdlWindow.Open("Quillmere", launch.Options.Size);

        var app = DesktopApplication.Describe(launch.Package, data, launch.Options.Locale ?? SystemLanguage.Read());
        using var engine = new Engine(app, window, TimeProvider.System, Console.Out);
        DesktopApplication.Install(engine, launch.Package, startSuccessor);

        // Started no sooner, because threads that load libraries hold each other up. The boot's first frames leave it time enough.
        var rehearsal = Task.Run(LoadingScreen.Rehearse);
        engine.Start(DesktopApplication.StartupHooks);
        engine.Run();

        // Skia crashes if the process ends while another thread is drawing.
        Task.WaitAny(rehearsal);
        launch.Profile.Save();
    }

    private sealed record PreparedLaunch(LaunchOptions Options, AppPackage Package, DataFolder Data, StartupProfile Profile);
}
