/*
 * Tests the SDL window for real: a child process opens it on a virtual display, and the test acts
 * on it from outside. Clicks, keys and resizes go in through the display, and results come back as
 * pixel colours or as console lines. ShowButtonAndField is what the child runs, and its
 * ReportChanges routines print the lines that the test waits for. The language test needs no
 * window, only a child with its own environment.
 */
using System.Numerics;
using Quillmere.Desktop.Window;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Desktop.Tests.Window;

public sealed class SdlWindowTests
{
    [Fact]
    public void A_real_window_takes_clicks_and_keys_shows_the_result_follows_a_resize_and_closes()
    {
        using var folder = new TemporaryFolder();
        using var display = new VirtualDisplay();
        using var app = display.Start(ChildProcess.Command(ShowButtonAndField, folder.Path));
        var window = display.WaitForWindow(app);
        // The point lies outside both boxes, so it shows the backdrop. Waiting for red keeps the
        // click from arriving before the window draws.
        app.WaitUntil(() => window.ColorAt(200, 250) == SKColors.Red, "the first frame");

        // The middle of the button, a box of 100 by 50 in the top left corner; the field's box
        // fills the bottom left, from 350 to 400 down.
        window.Click(50, 25);
        app.WaitUntil(() => window.ColorAt(200, 250) == SKColors.Blue, "the click to colour the backdrop");

        window.Click(50, 375);
        app.WaitForLine("typing is wanted");
        // Sent only once the window accepts text, or the first keys could be lost. Backspace
        // removes the "b", which leaves "ac".
        window.Press("a", "b", "BackSpace", "c");
        app.WaitForLine("the field holds 'ac'");

        window.Resize(500, 600);
        // This point lies outside the old 300 by 400 window, so it is blue only if the backdrop
        // grew too.
        app.WaitUntil(() => window.ColorAt(490, 590) == SKColors.Blue, "the backdrop to fill the larger window");
        app.WaitForLine("safe area <500, 600>");

        window.Close();
        Assert.Equal(0, app.WaitForExit());
    }

    [Theory]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("C", "en-US")]
    public void The_system_language_is_a_tag(string variable, string tag)
    {
        var command = ChildProcess.Command(() => Console.WriteLine(SystemLanguage.Read()));
        (command.Environment["LANG"], command.Environment["LANGUAGE"]) = (variable, "");

        using var child = new WatchedProcess(command);

        Assert.Equal(0, child.WaitForExit());
        Assert.Equal([tag], child.Output);
    }

    private static void ShowButtonAndField(string[] args)
    {
        SdlWindow.ConnectToDisplay();
        using var window = SdlWindow.Open("Quillmere", new(300, 400));
        var app = new AppInfo { DataFolder = args[0], TemporaryFolder = args[0], PackageFile = "", Version = "" };
        using var engine = new Engine(app, window, TimeProvider.System, Console.Out);

        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<PointerModule>();
        canvas.Add<UiEvents>();
        var backdrop = UiRect.Create("Backdrop", canvas).Stretch().Owner.Add<Picture>(picture => picture.Color = new Color(1, 0, 0));
        // An anchor with y at 1 is the top edge, and one at zero the bottom.
        AddBox(canvas, anchor: Vector2.UnitY).Add<Button>().Clicked += () => backdrop.Color = new Color(0, 0, 1);
        var field = TextField.AddTo(AddBox(canvas, anchor: Vector2.Zero), new Insets(4));

        backdrop.StartRoutine(ReportChanges(() => window.AcceptsText ? "typing is wanted" : ""));
        backdrop.StartRoutine(ReportChanges(() => $"the field holds '{field.Text}'"));
        backdrop.StartRoutine(ReportChanges(() => $"safe area {window.SafeArea.Size}"));
        // Returns when the window is closed, which lets the child end with exit code 0.
        engine.Run();
    }

    private static SceneObject AddBox(SceneObject canvas, Vector2 anchor) =>
        UiRect.Create("Box", canvas).Place(anchor, Vector2.Zero, new Vector2(100, 50)).Owner.Add<Picture>().Owner;

    /// <summary>
    /// Logs the description once at the start and then whenever it differs from the last one
    /// logged. A change that is undone between two polls goes unreported.
    /// </summary>
    private static IEnumerable<Wait> ReportChanges(Func<string> describe)
    {
        while (true)
        {
            var reported = describe();
            Log.Info(reported);
            yield return Wait.Until(() => describe() != reported);
        }
    }
}
