using System.Numerics;
using Quillmere.AOT;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Platform.UI;

/// <summary>A bar that shows a fraction, or sways while the amount of work is unknown. It is enabled only while it sways.</summary>
public sealed partial class LoadingProgressBarView : UiComponent
{
    private const float WaitingFill = 0.28f;
    private const float SwayLowest = 0.22f;
    private const float SwayRange = 0.24f;
    private const float SwayPerSecond = 0.22f;

    // Kept per engine: a fresh engine has nothing that presents start-up progress.
    private static SceneObject? startupPresentationOwner
    {
        get => Engine.Current.State<StartupPresentation>().Owner;
        set => Engine.Current.State<StartupPresentation>().Owner = value;
    }

    /// <summary>A child with a mask, whose right edge is the progress.</summary>
    public UiRect? fillClip;

    /// <summary>Whether the fill is stretched over the clip, or has the bar's full length and is cut off by it.</summary>
    public bool fitFillToClip;

    public Vector2 statusTextOffset = new(0, 66);
    public Vector2 statusTextSize = new(560, 64);

    private double animationStartedAt;

    public static Color TextColor => Color.FromRgb(0xF6F4DD);

    public static Color TextSupportColor => new(0.16f, 0.14f, 0.10f, 0.72f);

    /// <summary>Whether the object that presents start-up progress is on the screen.</summary>
    public static bool IsStartupPresentationVisible => startupPresentationOwner is { ActiveInHierarchy: true };

    public float Progress => fillClip?.MaxAnchor.X ?? 0;

    public bool IsIndeterminate { get; private set; }

    protected override bool IsOnePerObject => true;

    public static void RegisterStartupPresentation(SceneObject? owner) => startupPresentationOwner = owner;

    public static void ReleaseStartupPresentation(SceneObject? owner)
    {
        if (startupPresentationOwner == owner)
            startupPresentationOwner = null;
    }

    /// <param name="progress">From 0 to 1; negative when the amount of work is unknown.</param>
    public void SetProgress(float progress)
    {
        if (progress >= 0)
        {
            StopAnimation();
            SetFill(MathF.Min(progress, 1));
            return;
        }

        if (!IsIndeterminate)
            animationStartedAt = Engine.Current.Time.Seconds;
        Enabled = IsIndeterminate = true;
        SetFill(WaitingFill);
    }

    /// <summary>Leaves the fill where it is.</summary>
    public void StopAnimation() => Enabled = IsIndeterminate = false;

    /// <summary>Places a status text beside the bar; both must have the same parent.</summary>
    public void ApplyStatusTextLayout(UiRect? textRectangle)
    {
        if (textRectangle is not null)
            PlaceRelativeTo(Box, textRectangle, statusTextOffset, statusTextSize);
    }

    /// <summary>Puts a dark plate in the shape of the track behind a text.</summary>
    public Picture CreateTextSupport(string name, UiRect textRectangle, Vector2 size, Vector2 offset)
    {
        var plate = UiRect.Create(name, textRectangle.Owner.Parent);
        plate.Owner.SiblingIndex = textRectangle.Owner.SiblingIndex;
        PlaceRelativeTo(textRectangle, plate, offset, size);

        var picture = AddPicture(plate, TextSupportColor);
        picture.Sprite = (ChildTrack ?? Owner.Get<Picture>())?.Sprite;
        picture.Sliced = true;
        return picture;
    }

    protected override void OnUpdate()
    {
        if (!IsIndeterminate)
            return;

        var elapsed = Math.Max(0, Engine.Current.Time.Seconds - animationStartedAt);
        var travelled = (float)(elapsed * SwayPerSecond % (2 * SwayRange));
        SetFill(SwayLowest + SwayRange - MathF.Abs(travelled - SwayRange));
    }

    private static void PlaceRelativeTo(UiRect reference, UiRect box, Vector2 offset, Vector2 size)
    {
        (box.MinAnchor, box.MaxAnchor, box.Pivot) = (reference.MinAnchor, reference.MaxAnchor, reference.Pivot);
        (box.Position, box.ExtraSize) = (reference.Position + offset, size);
    }

    private void SetFill(float fill)
    {
        if (fillClip is not null && !Floats.AreClose(fill, Progress))
            fillClip.MaxAnchor = fillClip.MaxAnchor with { X = fill };
    }

    private sealed class StartupPresentation
    {
        public SceneObject? Owner { get; set; }
    }
}
