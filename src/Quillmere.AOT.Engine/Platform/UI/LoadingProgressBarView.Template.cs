/*
 * Creates the loading bar and checks that its parts fit together. Create prefers the template and
 * accepts it only if HasCompleteBindings holds; otherwise it builds a bar in code from plain
 * coloured pictures. In both, progress moves the right edge of a masking clip, so the fill must
 * either stretch with the clip or keep its full length and be cut off by it.
 */
using System.Numerics;
using Quillmere.AOT;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Platform.UI;

public sealed partial class LoadingProgressBarView
{
    public const string ResourcePath = "Quillmere/Loading/StartupProgressBar";
    public const float DefaultBottomOffset = 106;

    /// <summary>Whether the clip, the fill and the track are built so that the bar keeps its shape at every progress.</summary>
    public bool HasCompleteBindings =>
        fillClip?.Owner is { } clip && clip.Parent == Owner && clip.Get<ClipMask>() is not null
        && clip.Find("Fill")?.Get<Picture>() is { } fill && IsNineSliced(fill)
        && (Owner.Get<Picture>() ?? ChildTrack) is { } track && IsNineSliced(track)
        && (fitFillToClip ? CoversParent(fill.Box) : RunsAlong(track, fill));

    private Picture? ChildTrack => Owner.Find("Track")?.Get<Picture>();

    /// <summary>A bar from the built-in template, or a plain one when that is missing or unsound.</summary>
    public static LoadingProgressBarView Create(SceneObject? parent)
    {
        var instance = Engine.Current.Resources.Load<Template>(ResourcePath)?.Instantiate(parent);
        if (instance?.Get<LoadingProgressBarView>() is { HasCompleteBindings: true } view)
            return view;

        // An unsound instance is already under the parent, so it has to go before the plain bar
        // takes its place.
        instance?.Discard();
        return CreateEmergencyBar(parent);
    }

    private static LoadingProgressBarView CreateEmergencyBar(SceneObject? parent)
    {
        var track = UiRect.Create("Progress", parent).Place(new(0.5f, 0), new(0, DefaultBottomOffset), new(520, 24));
        AddPicture(track, new Color(0.97f, 0.94f, 0.78f, 0.92f));

        var clip = UiRect.Create("FillClip", track.Owner).Stretch();
        clip.Owner.Add<ClipMask>();
        // The fill has a fixed size inside the stretched clip, so a narrower clip cuts it off
        // instead of squeezing it. Its 514 by 18 leaves 3 units on each side of the 520 by 24
        // track.
        AddPicture(UiRect.Create("Fill", clip.Owner).Place(new(0, 0.5f), new(3, 0), new(514, 18)), new Color(0.43f, 0.68f, 0.34f));

        // The clip must be assigned before SetProgress runs, since without one the fill is not
        // changed.
        var view = track.Owner.Add<LoadingProgressBarView>(bar => bar.fillClip = clip);
        // A negative value means unknown progress, so the bar sways until a real value arrives.
        view.SetProgress(-1);
        return view;
    }

    private static Picture AddPicture(UiRect box, Color color) =>
        box.Owner.Add<Picture>(picture => (picture.Color, picture.TakesPointer) = (color, false));

    /// <summary>
    /// A border on all four sides lets the picture stretch without distorting its ends.
    /// </summary>
    private static bool IsNineSliced(Picture picture) =>
        picture is { Sliced: true, Sprite.Border: { Left: > 0, Bottom: > 0, Right: > 0, Top: > 0 } };

    private static bool CoversParent(UiRect box) =>
        IsZero(box.MinAnchor) && IsZero(box.MaxAnchor - Vector2.One) && IsZero(box.MinOffset) && IsZero(box.MaxOffset);

    /// <summary>
    /// Both anchors lie on one point, so ExtraSize.X is the fill's own width. It must reach 90% of
    /// the track: at least 468 for a track of 520.
    /// </summary>
    private static bool RunsAlong(Picture track, Picture fill) =>
        fill.Sprite == track.Sprite
        && IsLeftMiddle(fill.Box.MinAnchor) && IsLeftMiddle(fill.Box.MaxAnchor) && IsLeftMiddle(fill.Box.Pivot)
        && fill.Box.ExtraSize.X >= 0.9f * track.Box.Width;

    private static bool IsZero(Vector2 value) => value.Length() < 0.00001f;

    private static bool IsLeftMiddle(Vector2 point) => Floats.AreClose(point.X, 0) && Floats.AreClose(point.Y, 0.5f);
}
