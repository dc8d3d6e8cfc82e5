/*
 * Builds the loading screen and connects its parts to an AotLoadingStatusView, which holds the
 * references to the texts, the progress parts, the agreement row and the age badge. Build lays the
 * backdrop and title over the full screen and puts the rest inside the safe area, where CentreOn
 * sets the heights. Rehearse builds no scene objects: it writes a sample text and draws the two
 * large sprites in parallel, so it can run on a worker before Build is called.
 */
using System.Numerics;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>The title in the sky, and everything that changes on the dark water below. Nothing moves while the gate waits.</summary>
internal static class LoadingScreen
{
    // Heights above the lower edge of the safe area. The bar, the spinner and the agreement row take turns on the lowest.
    private const float ProgressLevel = 80;
    private const float DetailLevel = 136;
    private const float StatusLevel = 192;

    private const float TextWidth = 680;

    public static SceneObject Build()
    {
        var screen = Widgets.Screen("UpdateLoadingScreen", ScreenOrder.Loading);
        var backdrop = screen.AddPicture("Backdrop", LoadingTemplates.Backdrop);
        // The backdrop accepts the pointer so that clicks beside the controls end here and do not
        // reach what lies beneath.
        backdrop.TakesPointer = true;
        backdrop.Box.Stretch();
        AddTitle(screen);

        var safeArea = screen.AddSafeArea().Owner;
        var view = screen.Add<AotLoadingStatusView>();
        AddProgress(safeArea, view);
        view.statusText = AddLine(safeArea, "Status", TextStyle.BodyOnSky with { Size = TypeSize.Heading }, StatusLevel, height: 52);
        view.downloadText = AddLine(safeArea, "Detail", TextStyle.CaptionOnSky, DetailLevel, height: 62);
        view.agreementRow = AddAgreementRow(safeArea);
        view.ageRatingButton = AddAgeRatingBadge(safeArea);
        screen.Add<UpdateFontBinding>();
        return screen;
    }

    /// <summary>Meets the one-off costs of this screen ahead of time. For a worker, while the boot is still on its way here.</summary>
    public static void Rehearse() => Parallel.Invoke(
        () => Rehearsal.Write("Tap to <u>start</u>", ThemeFonts.English),
        () => Array.ForEach([MereAtDusk.CreateSprite(), TitleArt.CreateSprite()], Rehearsal.Draw));

    /// <param name="sky">Covers the same rectangle as the backdrop.</param>
    public static void AddTitle(SceneObject sky)
    {
        var title = sky.AddPicture("Title", LoadingTemplates.Title).Box;
        // Equal anchors pin the title to one point, in the middle and 77 percent of the way up,
        // and leave its size alone. The curtain calls this too, so the title keeps its place when
        // one covers the other.
        title.MinAnchor = title.MaxAnchor = new Vector2(0.5f, 0.77f);
    }

    private static void AddProgress(SceneObject parent, AotLoadingStatusView view)
    {
        view.progressShadow = CentreOn(ProgressLevel, parent.AddPicture("ProgressShadow", LoadingArt.Shadow).Box).Owner;
        view.waitingIndicator = CentreOn(ProgressLevel + Spacing.Medium, parent.AddPicture("Spinner", LoadingArt.Spinner).Box).Owner;
        // Stretched over the whole parent, so that a level means the same height inside it as
        // outside. The bar hangs below this root, while shadow and spinner have their own
        // references and can be shown without it.
        view.progressRoot = UiRect.Create("ProgressRoot", parent).Stretch().Owner;

        var bar = LoadingTemplates.BuildProgressBar();
        bar.SetParent(view.progressRoot);
        view.progressBar = bar.Get<LoadingProgressBarView>()!;
        // The template places the bar at its own default offset; this replaces that position and
        // has to follow SetParent, since the level counts from the parent's lower edge.
        CentreOn(ProgressLevel, view.progressBar.Box);
    }

    private static Label AddLine(SceneObject parent, string name, TextStyle style, float level, float height)
    {
        var line = parent.AddLabel(name, style);
        line.MinFontSize = 18;
        // The size must be set before CentreOn, which reads ExtraSize back and places the box with
        // it.
        line.Box.ExtraSize = new Vector2(TextWidth, height);
        CentreOn(level, line.Box);
        return line;
    }

    private static StartupAgreementRow AddAgreementRow(SceneObject parent)
    {
        var box = UiRect.Create("AgreementRow", parent);
        box.ExtraSize = new Vector2(TextWidth - Spacing.Large, 80);
        // The row starts hidden, because it shares the lowest level with the bar and the spinner.
        // Code that holds agreementRow has to activate it.
        CentreOn(ProgressLevel + Spacing.Medium, box).Owner.ActiveSelf = false;
        box.Owner.Add<StackLayout>(stack =>
        {
            (stack.Direction, stack.Alignment) = (StackDirection.Right, Anchor.Centre);
            (stack.Spacing, stack.StretchesChildren) = (Spacing.Tight, false);
        });

        var row = box.Owner.Add<StartupAgreementRow>();
        (row.checkbox, row.checkmark) = box.Owner.AddTickBox("Checkbox");
        row.wording = box.Owner.AddLabel("Wording", TextStyle.CaptionOnSky);
        (row.wording.Alignment, row.wording.TakesPointer) = (HorizontalAlignment.Left, true);
        row.policyUrls = Theme.Load<TextAsset>(BuiltInTexts.PolicyUrls);
        return row;
    }

    private static Button AddAgeRatingBadge(SceneObject parent)
    {
        var badge = parent.AddPicture("AgeRating", LoadingArt.AgeBadge);
        // Passes the picture's own size back in, so only the position changes. The negative height
        // moves the badge down from the top edge.
        badge.Box.Place(Anchor.TopLeft, new Vector2(Spacing.Medium, -Spacing.Medium), badge.Box.Size);
        badge.Owner.AddLabel("Age", new TextStyle(TypeSize.Body, Palette.Cream), "12+").Box.Stretch(bottom: 14);
        return badge.AsButton();
    }

    /// <summary>
    /// The pivot moves to the centre after placing, so level is the height of the box's middle and
    /// not of its lower edge. A bar 28 tall at level 80 covers 66 to 94, and boxes of different
    /// heights can share a level.
    /// </summary>
    private static UiRect CentreOn(float level, UiRect box)
    {
        box.Place(Anchor.Bottom, new Vector2(0, level), box.ExtraSize).Pivot = Anchor.Centre;
        return box;
    }
}
