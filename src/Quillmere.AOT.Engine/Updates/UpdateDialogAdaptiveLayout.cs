/*
 * Lays a dialog out from top to bottom and sizes the frame around the result. RefreshLayout does
 * it in one pass: it sizes the body and the visible buttons, stacks them, which yields the frame's
 * height, and only then scales the frame, because the fit depends on that height. It must run
 * again after a text, a button or the progress row changes; by itself the component reacts only to
 * a new safe-area size.
 */
using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.Updates;

/// <summary>
/// Makes a dialog's frame as high as its body, progress row and stacked buttons need, then scales it into the safe area.
/// The rectangles that it places are anchored and pivoted at the centre of the frame.
/// </summary>
public sealed class UpdateDialogAdaptiveLayout : Component
{
    private const float MinFrameHeight = 480;
    private const float MinFrameScale = 0.01f;
    private const float MinButtonHeight = 64;
    private const float ButtonSideMargins = 140;

    // Whatever the row's height, so a row higher than twice this runs into what follows.
    private const float RoomBelowProgressCentre = 44;

    public UiRect safeArea = null!;
    public UiRect panel = null!;
    public UiRect bodyRect = null!;
    public Label bodyText = null!;
    public UiRect progressRect = null!;
    public UiRect primaryButtonRect = null!;
    public UiRect secondaryButtonRect = null!;

    public float bodyTopInset = 250;
    public float minimumBodyHeight = 58;
    public float bodyTextPadding = 12;
    public float bodyToActionsGap = 24;
    public float progressToActionsGap = 22;
    public float buttonsGap = 16;
    public float bottomFramePadding = 100;
    public float screenMargin = 16;

    /// <summary>How far the frame's decoration sticks out above it.</summary>
    public float flowerbedTopProtrusion = 120;
    public float preferredFrameScale = 0.86742f;
    public float buttonHeight = 96;
    public float minButtonWidth = 260;
    public float maxButtonWidth = 520;
    public float buttonHorizontalPadding = 84;

    /// <summary>
    /// Set by the first pass that completes, so OnLateUpdate leaves a dialog alone until it has
    /// content.
    /// </summary>
    private bool hasBoundContent;
    private bool recomputing;
    private Vector2 lastSafeAreaSize;

    public bool HasCompleteBindings =>
        panel?.Owner.Get<Picture>() is not null
        && this is { safeArea: not null, bodyRect: not null, bodyText: not null, progressRect: not null }
            and { primaryButtonRect: not null, secondaryButtonRect: not null };

    public float CurrentPanelHeight => panel?.Height ?? 0;

    public float CurrentFrameScale => panel?.Owner.LocalScale.X ?? 0;

    protected override bool IsOnePerObject => true;

    public void RefreshLayout()
    {
        if (!HasCompleteBindings)
            throw new InvalidOperationException("update_dialog_adaptive_layout_prefab_bindings_missing");
        // A call that arrives during a pass is dropped. The finally below lifts this bar even when
        // a step throws.
        if (recomputing)
            return;

        recomputing = true;
        try
        {
            // Hidden buttons are left out here, so they take up neither room nor a gap.
            UiRect[] buttons = [.. new[] { primaryButtonRect, secondaryButtonRect }.Where(button => button.Owner.ActiveSelf)];
            SliceFrame();
            SizeBody();
            SizeButtons(buttons);
            StackFromTop(buttons);
            FitIntoSafeArea();
            hasBoundContent = true;
        }
        finally
        {
            recomputing = false;
        }
    }

    protected override void OnLateUpdate()
    {
        if (hasBoundContent && safeArea is { IsAlive: true } && Vector2.Distance(safeArea.Size, lastSafeAreaSize) > 0.5f)
            RefreshLayout();
    }

    private void SliceFrame()
    {
        if (panel.Owner.Get<Picture>() is not { Sprite.Border.Bottom: > 0 } frame)
            throw new InvalidOperationException("update_dialog_frame_must_have_sliced_border");

        frame.Sliced = true;
    }

    private void SizeBody()
    {
        // The text's height depends on the width it wraps at, so the body's width must be set
        // beforehand. A text 100.3 high gives 100.3 + 12, rounded up to 113.
        var textHeight = MathF.Max(0, bodyText.PreferredHeight(MathF.Max(1, bodyRect.Width)));
        bodyRect.Height = MathF.Max(minimumBodyHeight, MathF.Ceiling(textHeight + bodyTextPadding));
    }

    private void SizeButtons(UiRect[] buttons)
    {
        if (buttons is [])
            return;

        // With the default limits, a panel 600 wide allows 460. A caption 200 wide asks for 284
        // and gets it, one of 500 asks for 584 and gets 460. The buttons share the widest wish.
        var widest = MathF.Min(maxButtonWidth, MathF.Max(minButtonWidth, panel.Width - ButtonSideMargins));
        var width = MathF.Min(MathF.Max(buttons.Max(WantedWidth), minButtonWidth), widest);
        foreach (var button in buttons)
        {
            if (button.Owner.Get<Picture>() is { Sprite.Border: var border } face && border != default)
                face.Sliced = true;
            button.Size = new Vector2(width, MathF.Max(buttonHeight, MinButtonHeight));
        }
    }

    private float WantedWidth(UiRect button) => button.Owner.GetAllInTree<Label>(includeInactive: true).FirstOrDefault() is { } caption
        ? caption.PreferredWidth + buttonHorizontalPadding
        : button.Width;

    private void StackFromTop(UiRect[] buttons)
    {
        List<(UiRect Box, float Top)> rows = [(bodyRect, bodyTopInset)];
        var cursor = bodyTopInset + bodyRect.Height;
        var gap = bodyToActionsGap;

        if (progressRect.Owner.ActiveSelf)
        {
            rows.Add((progressRect, cursor + gap));
            cursor += gap + progressRect.Height / 2 + RoomBelowProgressCentre;
            gap = progressToActionsGap;
        }

        foreach (var button in buttons)
        {
            rows.Add((button, cursor + gap));
            cursor += gap + button.Height;
            gap = buttonsGap;
        }

        // Positions count upwards from the centre, so they have to wait for the height. With a
        // body 58 high and one button of 96, the cursor ends at 428 and the frame is 528 high; the
        // body, its top at 250, is centred at 264 - 250 - 29 = -15.
        panel.Height = MathF.Max(cursor + bottomFramePadding, MinFrameHeight);
        foreach (var (box, top) in rows)
            box.Position = box.Position with { Y = panel.Height / 2 - top - box.Height / 2 };
    }

    private void FitIntoSafeArea()
    {
        lastSafeAreaSize = safeArea.Size;
        var room = Vector2.Max(lastSafeAreaSize - new Vector2(2 * screenMargin), Vector2.One);
        var fit = room / new Vector2(MathF.Max(panel.Width, 1), panel.Height + flowerbedTopProtrusion);
        // The tighter direction decides, but the preferred scale is the cap: fits of 1.16 and 2.05
        // still give 0.86742.
        var scale = MathF.Max(MinFrameScale, MathF.Min(preferredFrameScale, MathF.Min(fit.X, fit.Y)));

        panel.Owner.LocalScale = new Vector3(scale);
        // The decoration sticks out only above, so moving down by half its scaled height centres
        // frame and decoration together.
        panel.Position = new Vector2(0, -scale * flowerbedTopProtrusion / 2);
    }
}
