/*
 * Checks where the safe area comes from and how it reaches the UI. EngineScreenSafeAreaService
 * combines the window's own safe area and cutouts with the insets that the Android host reports,
 * for which ScriptedCutouts stands in. The result goes through the shared SafeAreaServiceProvider
 * to the applier components, which turn it into anchors. Because that provider outlives a single
 * test, overrides are held in using declarations that put the former service back.
 */
using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Platform;
using Quillmere.Platform.SafeArea;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class SafeAreaServiceTests
{
    /// <summary>
    /// Each row holds a cutout, the safe area left over and the number of obstructions, in pixels
    /// from the bottom left of a 1080 by 2400 window. The second cutout reaches beyond the window
    /// and counts only as far as the top edge. Full-length strips touch three edges but move just
    /// the one they lie along. A cutout in the middle moves no edge yet is still listed, while one
    /// 0.4 pixels wide is ignored altogether.
    /// </summary>
    public static TheoryData<Rect, Rect, int> Cutouts => new()
    {
        { new(440, 2320, 200, 80), new(0, 0, 1080, 2320), 1 },
        { new(0, 2320, 100, 500), new(0, 0, 1080, 2320), 1 },
        { new(0, 0, 1080, 60), new(0, 60, 1080, 2340), 1 },
        { new(0, 1000, 50, 200), new(50, 0, 1030, 2400), 1 },
        { new(0, 0, 40, 2400), new(40, 0, 1040, 2400), 1 },
        { new(1040, 0, 40, 2400), new(0, 0, 1040, 2400), 1 },
        { new(500, 500, 50, 50), new(0, 0, 1080, 2400), 1 },
        { new(500, 2320, 0.4f, 80), new(0, 0, 1080, 2400), 0 },
    };

    [Theory]
    [MemberData(nameof(Cutouts))]
    public void A_cutout_moves_the_edge_that_it_touches(Rect cutout, Rect safeArea, int obstructions)
    {
        using var test = new TestEngine(width: 1080, height: 2400);
        test.Window.Cutouts = [cutout];

        var snapshot = new EngineScreenSafeAreaService().Current;

        Assert.Equal(safeArea, InPixels(snapshot.NormalizedSafeArea));
        Assert.Equal(obstructions, snapshot.Obstructions.Length);
    }

    [Fact]
    public void The_system_is_asked_until_it_answers_and_then_once_for_each_window_size()
    {
        using var test = new TestEngine(width: 1080, height: 2400);
        // The exception must not escape: the service falls back to the window and, having no
        // answer yet, asks again at the next refresh.
        var system = ScriptedCutouts.Install(test, 28, () => throw new HostException("not attached"));
        var service = new EngineScreenSafeAreaService();
        Assert.Equal("UnityScreen", service.Current.Source);

        // The negative inset counts as zero. That leaves 1080 - 30 = 1050 by 2400 - 96 = 2304.
        system.Answer = () => new CutoutInsets(Left: -5, Top: 96, Right: 30, Bottom: 0);
        service.Refresh();
        service.Refresh();

        // Two questions for three readings: the first threw, the second was answered, and the
        // third reused that answer because the window had not changed size.
        Assert.Equal(("AndroidDisplayCutout", 3, 2), (service.Current.Source, service.Current.Revision, system.Asked));
        Assert.Equal(new Rect(0, 0, 1050, 2304), InPixels(service.Current.NormalizedSafeArea));
        // Each positive inset becomes a band along the full length of its edge: 96 pixels at the
        // top and 30 at the right.
        Assert.Equal(
            [new Rect(0, 2304, 1080, 96), new Rect(1050, 0, 30, 2400)],
            service.Current.Obstructions.Select(band => InPixels(band.NormalizedRect)));

        // A new window size makes the earlier answer void, so the system is asked a third time;
        // its null sends the service back to the window.
        system.Answer = () => null;
        test.Window.Resize(2400, 1080);
        service.Refresh();
        Assert.Equal(("UnityScreen", 3), (service.Current.Source, system.Asked));
    }

    /// <summary>
    /// In order: an API level below 28, insets that are all zero, sides that add up to 1400 of 1080
    /// pixels, and a window that already reports an inset of its own, which outranks a plausible
    /// answer from the system.
    /// </summary>
    [Theory]
    [InlineData(27, 40, 2400)]
    [InlineData(28, 0, 2400)]
    [InlineData(28, 700, 2400)]
    [InlineData(28, 40, 2300)]
    public void The_window_is_believed_over_an_old_silent_or_absurd_system_and_whenever_it_has_insets(int level, int sides, int safeHeight)
    {
        using var test = new TestEngine(width: 1080, height: 2400);
        test.Window.SafeArea = new Rect(0, 0, 1080, safeHeight);
        ScriptedCutouts.Install(test, level, () => new CutoutInsets(sides, 0, sides, 0));

        var snapshot = new EngineScreenSafeAreaService().Current;

        Assert.Equal(("UnityScreen", test.Window.SafeArea), (snapshot.Source, InPixels(snapshot.NormalizedSafeArea)));
    }

    [Theory]
    [InlineData(typeof(SafeAreaApplier))]
    [InlineData(typeof(UpdateTemplateSafeArea))]
    public void An_applier_follows_refreshes_while_it_is_enabled(Type kind)
    {
        using var test = new TestEngine(width: 400, height: 800);
        using var fresh = SafeAreaServiceProvider.Instance.OverrideForTests(null);
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        QuillmereCanvasScalerPolicy.ApplyPortraitReference(canvas.Add<UiScaler>());
        var root = QuillmereUiRootPolicy.CreateSafeAreaRoot(canvas, QuillmereUiRootPolicy.SafeAreaRootName);

        // Set before the applier is added, so the size checked below shows that adding it applies
        // the area at once. The reference canvas is 750 by 1500 here, and 600 of 800 pixels in
        // height make 1125.
        test.Window.SafeArea = new Rect(0, 100, 400, 600);
        Component applier = kind == typeof(SafeAreaApplier) ? root.Owner.Add<SafeAreaApplier>() : root.Owner.Add<UpdateTemplateSafeArea>();
        Assert.Equal(new Vector2(750, 1125), Vector2.Round(root.Size));

        test.Window.SafeArea = new Rect(100, 0, 200, 800);
        SafeAreaServiceProvider.Instance.Current.Refresh();
        // From here on the applier must ignore refreshes. The anchors stay at 100 / 400 = 0.25 and
        // 300 / 400 = 0.75 from the refresh before.
        applier.Enabled = false;
        test.Window.SafeArea = new Rect(0, 0, 400, 800);
        SafeAreaServiceProvider.Instance.Current.Refresh();
        Assert.Equal((new Vector2(0.25f, 0), new Vector2(0.75f, 1)), (root.MinAnchor, root.MaxAnchor));
    }

    [Fact]
    public void An_override_is_undone_once()
    {
        using var test = new TestEngine();
        var provider = SafeAreaServiceProvider.Instance;
        var original = provider.Current;
        var first = provider.OverrideForTests(null);
        first.Dispose();
        Assert.Same(original, provider.Current);

        using var second = provider.OverrideForTests(new WeChatWindowSafeAreaService());
        // A second Dispose of the same handle must do nothing; otherwise it would put the original
        // service back over the newer override.
        first.Dispose();
        Assert.Equal(("wechat_minigame", "UnityScreenFallback"), (provider.Current.Current.Platform, provider.Current.Current.Source));
    }

    /// <summary>
    /// Undoes the normalisation for a window of 1080 by 2400 only, and rounds away float error so
    /// that rectangles can be compared exactly.
    /// </summary>
    private static Rect InPixels(Rect area) =>
        new(MathF.Round(area.X * 1080), MathF.Round(area.Y * 2400), MathF.Round(area.Width * 1080), MathF.Round(area.Height * 2400));

    private sealed class ScriptedCutouts : IHostCutouts
    {
        public required int ApiLevel { get; init; }

        /// <summary>
        /// Settable, so that a test can change what the system says between two refreshes.
        /// </summary>
        public required Func<CutoutInsets?> Answer { get; set; }

        public int Asked { get; private set; }

        public static ScriptedCutouts Install(TestEngine test, int apiLevel, Func<CutoutInsets?> answer)
        {
            var cutouts = new ScriptedCutouts { ApiLevel = apiLevel, Answer = answer };
            (test.Engine.Host.Activity, test.Engine.Host.Cutouts) = (new ScriptedActivity(), cutouts);
            return cutouts;
        }

        public CutoutInsets? ReadSafeInsets()
        {
            // Counted before answering, so a question that ends in an exception counts too.
            Asked++;
            return Answer();
        }
    }
}
