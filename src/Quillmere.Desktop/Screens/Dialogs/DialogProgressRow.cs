/*
 * Adds the progress row to an update dialog: a track, a fill seen through a clip, and a caption
 * underneath. AddTo writes progressRoot, progressBar and progressText into the view, so it must
 * run before code that reads them.
 */
using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>A bar of ink on paper with the byte count below it. The loading screen's bar is lit for the night sky instead.</summary>
internal static class DialogProgressRow
{
    // The dialog's layout leaves room for no more than 88.
    private const float Height = 80;
    private const float BarHeight = 28;

    private static readonly Sprite Track = Pill(Palette.Ember.Faded(0.5f), Palette.PaperShade, Palette.Paper);
    private static readonly Sprite Fill = Pill(Palette.DeepTeal, Palette.Reed, Palette.Teal);

    public static void AddTo(UpdateDialogView view, SceneObject frame, float width)
    {
        var row = view.progressRoot = UiRect.Create("Progress", frame).Place(Anchor.Centre, Vector2.Zero, new Vector2(width, Height)).Owner;
        var bar = row.AddPicture("Bar", Track).Box.Place(Anchor.Top, Vector2.Zero, new Vector2(width, BarHeight)).Owner;
        var clip = UiRect.Create("FillClip", bar).Stretch();
        clip.Owner.Add<ClipMask>();
        clip.Owner.AddPicture("Fill", Fill).Box.Stretch();
        // The view is handed the clip and not the fill picture, since the picture merely stretches
        // to whatever the clip leaves visible.
        view.progressBar = bar.Add<LoadingProgressBarView>(progress => (progress.fillClip, progress.fitFillToClip) = (clip, true));

        view.progressText = row.AddLabel("Bytes", TextStyle.Caption);
        view.progressText.Box.Stretch(top: BarHeight + Spacing.Tight);
    }

    /// <summary>
    /// Draws a 56 by 28 pill whose insets of 14 mark off its round ends. The outline sits 1 unit
    /// inside the sprite, which leaves room for the outer 0.75 of the 1.5 rim.
    /// </summary>
    private static Sprite Pill(Color rim, params Color[] face) => Sprite.Drawn(2 * BarHeight, BarHeight, canvas =>
    {
        var outline = Brush.Box(1, 1, 2 * BarHeight - 2, BarHeight - 2, BarHeight / 2 - 1);
        canvas.Fill(outline, face);
        canvas.Stroke(outline, rim, 1.5f);
    }, new Insets(BarHeight / 2));
}
