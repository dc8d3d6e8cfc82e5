using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>The loading screen, the progress bar and the curtain, and the art that other screens may borrow from them.</summary>
internal static class LoadingTemplates
{
    /// <summary>The lake at dusk. Stretch it over any rectangle: it is composed for the shape that it gets.</summary>
    public const string Backdrop = "Quillmere/Theme/Backdrop";

    /// <summary>The name of the game with its quill, 680 by 320.</summary>
    public const string Title = "Quillmere/Theme/Title";

    public const string Curtain = "Quillmere/Loading/SceneTransitionCurtain";

    public static void Register(BuiltInResources resources)
    {
        resources.Register(Backdrop, MereAtDusk.CreateSprite);
        resources.Register(Title, TitleArt.CreateSprite);
        resources.RegisterTemplate(AotLoadingStatusView.LoadingTemplateResourcePath, LoadingScreen.Build);
        resources.RegisterTemplate(LoadingProgressBarView.ResourcePath, BuildProgressBar);
        resources.RegisterTemplate(Curtain, BuildCurtain);
    }

    public static SceneObject BuildProgressBar()
    {
        var bar = UiRect.Create("Progress").Place(Anchor.Bottom, new(0, LoadingProgressBarView.DefaultBottomOffset), new(560, 28)).Owner;
        bar.AddPicture("Track", LoadingArt.Track).Box.Stretch();

        var clip = UiRect.Create("FillClip", bar).Stretch();
        clip.MaxAnchor = clip.MaxAnchor with { X = 0 };
        clip.Owner.Add<ClipMask>();
        clip.Owner.AddPicture("Fill", LoadingArt.Fill).Box.Stretch();

        bar.Add<LoadingProgressBarView>(view => (view.fillClip, view.fitFillToClip) = (clip, true));
        return bar;
    }

    private static SceneObject BuildCurtain()
    {
        var screen = Widgets.Screen("SceneTransitionCurtain", ScreenOrder.Curtain);
        var cloth = screen.AddPicture("Curtain", Backdrop);
        cloth.TakesPointer = true;
        cloth.Box.Stretch();
        LoadingScreen.AddTitle(cloth.Owner);

        var view = screen.Add<SceneTransitionLoadingView>();
        (view.group, view.curtain, view.safeArea) = (screen.Add<UiGroup>(), cloth.Box, screen.AddSafeArea().Owner);
        view.SetCurtainCoverage(0);
        return screen;
    }
}
