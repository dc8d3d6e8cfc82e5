using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Desktop;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Resource;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>How far a boot came before it ended, in a dialog or in the game.</summary>
internal enum Depth
{
    Configuration,
    Directory,
    Preflight,
    Manifest,
    Content,
    Code,
    Done,
}

/// <summary>A first start of the whole application, with the sample game, by a player who agrees to everything but a retry.</summary>
internal static class WholeBoot
{
    private const BindingFlags AnyField = BindingFlags.Static | BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly string[] Offers = ["Download and Play", "Download Update"];

    // Control characters but the line feed, which breaks a label's lines and ends a console's, other line breaks, and the marks that
    // reorder text.
    private static readonly Regex Disguising = new(@"[\p{Cc}\u061C\u200E\u200F\u202A-\u202E\u2028\u2029\u2066-\u2069-[\n]]");

    private static readonly (string Line, Depth Reached)[] Milestones =
    [
        ("stage=access.discover", Depth.Directory), ("stage=release.preflight", Depth.Preflight),
        ("stage=hotupdate.manifest", Depth.Manifest), ("stage=startup.download.plan", Depth.Content),
        ("stage=hotupdate.metadata", Depth.Code), ("[SampleGame] Home is ready.", Depth.Done), ("[Host] Restarting.", Depth.Done),
    ];

    /// <param name="frame">What a frame adds to the clock. More is quicker through retry delays, but nearer to a time-out.</param>
    public static Depth Run(Watchman watchman, string packagePath, TimeSpan frame)
    {
        ForgetEarlierBoots();
        using var test = watchman.NewEngine();
        File.Copy(packagePath, test.Engine.App.PackageFile);
        var package = AppPackage.Read(test.Engine.App.PackageFile);
        _ = package.Version;
        ReturningPlayer.Install(test, package);
        test.Engine.Start(DesktopApplication.StartupHooks);

        if (!PlayToTheEnd(test, frame))
            watchman.Complain($"The boot ended neither in the game nor in a dialog:\n{test.Output}");
        if (test.Output.ToString().Split('\n').Concat(test.Texts()).FirstOrDefault(Disguising.IsMatch) is { } shown)
            watchman.Complain($"Shown with a character that could disguise it: {Regex.Escape(shown)}");
        return Milestones.LastOrDefault(milestone => test.Messages.Any(line => line.Contains(milestone.Line))).Reached;
    }

    private static bool PlayToTheEnd(TestEngine test, TimeSpan frame)
    {
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < Patience; Thread.Sleep(1))
        {
            test.Advance(frame);
            if (test.Engine.IsQuitting || HasSettledInTheGame(test))
                return true;
            if (!UpdateDialogPresenter.IsVisible)
                continue;

            // Every dialog is an end, except an offer and the download that it starts.
            if (Array.Find(Offers, test.Sees) is { } offer)
                test.Click(offer);
            else if (!test.Sees(UpdateText.Get("download.title")))
                return true;
        }

        return false;
    }

    // The promotion may refuse a set that runs, in silence, so its end shows nowhere else.
    private static bool HasSettledInTheGame(TestEngine test) =>
        test.Engine.Scenes.Find<QuillmereBoot>() is { } boot
        && typeof(QuillmereBoot).GetField("lastKnownGoodPromotion", AnyField)!.GetValue(boot) is Routine { IsDone: true };

    // A process binds its content once, on purpose, and a process for each input would take hours. If something is missing here, the
    // unchanged document no longer boots after its mutants.
    private static void ForgetEarlierBoots()
    {
        var resources = typeof(AssetDeliveryDownloadPlanner).Assembly;
        var runtime = resources.GetType("Quillmere.Resource.AssetDeliveryRuntime")!;
        var routing = resources.GetType("Quillmere.Resource.PackagedBundleRouting")!;

        Renew(StartupProcessState.Shared);
        Renew(runtime.GetField("Initialization", AnyField)!.GetValue(null)!, StartupProcessState.Shared);
        runtime.GetField("internalIdTransformConfigured", AnyField)!.SetValue(null, false);
        runtime.GetField("exactContentRoot", AnyField)!.SetValue(null, "");
        routing.GetField("manifestHash", AnyField)!.SetValue(null, null);
        ((System.Collections.IDictionary)routing.GetField("mappings", AnyField)!.GetValue(null)!).Clear();
    }

    private static void Renew(object shared, params object[] arguments)
    {
        var fresh = Activator.CreateInstance(shared.GetType(), arguments);
        foreach (var field in shared.GetType().GetFields(AnyField).Where(field => !field.IsStatic))
            field.SetValue(shared, field.GetValue(fresh));
    }
}
