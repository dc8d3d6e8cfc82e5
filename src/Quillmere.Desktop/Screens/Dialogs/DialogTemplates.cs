/*
 * Registers five dialog templates that are all built by Dialog and differ in name and crest; the
 * agreement dialog then passes through WithAgreementRow. Dialog creates the frame, texts, progress
 * row and buttons, storing each in the UpdateDialogView, and AddLayout afterwards copies those
 * references into the layout component. The view is therefore the shared state of the build, and a
 * part has to be in it before a later step reads it.
 */
using System.Numerics;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>The modal dialogs: one sheet of paper under different crests. The layout component sets heights and places.</summary>
internal static class DialogTemplates
{
    private const float FrameWidth = 718;
    private const float ContentWidth = FrameWidth - 2 * Spacing.PanelInset;

    public static void Register(BuiltInResources resources)
    {
        Register("UpdateConfirmDialog", name => Dialog(name, Crests.Download));
        Register("UpdateRequiredDialog", name => Dialog(name, Crests.Moon));
        Register("UpdateErrorDialog", name => Dialog(name, Crests.Lantern));
        Register("AccountDialog", name => Dialog(name, Crests.Quill));
        Register("StartupAgreementDialog", name => WithAgreementRow(Dialog(name, Crests.Quill)));

        // Registration stores only a builder, so no dialog is built here. The template is the
        // view's owner, which is the whole screen.
        void Register(string name, Func<string, UpdateDialogView> build) =>
            resources.RegisterTemplate($"Quillmere/Update/{name}", () => build(name).Owner);
    }

    private static UpdateDialogView Dialog(string name, string crest)
    {
        var screen = Widgets.Screen(name, ScreenOrder.Dialog);
        screen.AddScrim();
        var safeArea = screen.AddSafeArea();
        var frame = safeArea.Owner.AddPanel("Frame").Box;
        frame.Width = FrameWidth;

        var view = screen.Add<UpdateDialogView>();
        view.titleText = frame.Owner.AddHeader(crest);
        view.bodyText = frame.Owner.AddLabel("Body", TextStyle.Body);
        // The height of 0 is a placeholder: the layout component receives this box as bodyRect and
        // sizes it.
        view.bodyText.Box.Place(Anchor.Centre, Vector2.Zero, new Vector2(ContentWidth, 0));
        DialogProgressRow.AddTo(view, frame.Owner, ContentWidth - 2 * Spacing.Medium);
        AddButtons(view, frame.Owner);
        // This comes after the progress row and the buttons because it reads progressRoot and both
        // button boxes from the view. Moved up, it would meet fields that are not yet filled.
        AddLayout(view, safeArea, frame);

        screen.Add<UpdateFontBinding>(fonts => (fonts.authoredFontFields, fonts.numericFields) = ([view.titleText], [view.progressText]));
        return view;
    }

    private static void AddButtons(UpdateDialogView view, SceneObject frame)
    {
        view.primaryButton = frame.AddPrimaryButton("Primary");
        view.primaryLabel = view.primaryButton.Caption();
        view.secondaryButton = frame.AddSecondaryButton("Secondary");
        view.secondaryLabel = view.secondaryButton.Caption();
        view.closeButton = frame.AddCloseButton("Close");
    }

    private static void AddLayout(UpdateDialogView view, UiRect safeArea, UiRect frame)
    {
        var layout = view.adaptiveLayout = view.Owner.Add<UpdateDialogAdaptiveLayout>();
        (layout.safeArea, layout.panel) = (safeArea, frame);
        (layout.bodyRect, layout.bodyText) = (view.bodyText.Box, view.bodyText);
        layout.progressRect = view.progressRoot!.Get<UiRect>()!;
        (layout.primaryButtonRect, layout.secondaryButtonRect) = (view.primaryButton.Box, view.secondaryButton.Box);

        // These numbers are the input of the layout component. The top inset clears the header,
        // and minimumBodyHeight keeps a very short message from collapsing the frame.
        layout.preferredFrameScale = 1;
        layout.flowerbedTopProtrusion = Crests.Protrusion;
        layout.bodyTopInset = Spacing.PanelHeader;
        layout.bodyTextPadding = Spacing.Medium;
        layout.minimumBodyHeight = 108;
        layout.bodyToActionsGap = 28;
        layout.buttonsGap = Spacing.Tight;
        layout.bottomFramePadding = Spacing.PanelInset + Spacing.Small;
        layout.minButtonWidth = 340;
        layout.buttonHorizontalPadding = 112;
    }

    // The wording is the body, so that the frame grows with it. The confirm button is the primary one, so that an unticked
    // click is swallowed rather than spending the dialog's buttons.
    private static UpdateDialogView WithAgreementRow(UpdateDialogView view)
    {
        // The wording gives up this much width on its left for the tick box. Narrowing it by
        // indent and shifting its centre by indent / 2 leaves the right edge where it was and
        // moves the left edge inwards by exactly indent.
        const float indent = ControlSize.TickBox + Spacing.Tight;
        var wording = view.bodyText;
        wording.Box.Place(Anchor.Centre, new Vector2(indent / 2, 0), new Vector2(ContentWidth - indent, 0));
        (wording.TakesPointer, wording.VerticalAlignment) = (true, VerticalAlignment.Top);

        var (box, tick) = wording.Owner.AddTickBox("TickBox");
        // The box is a child of the wording, so it follows when the layout moves the text. The
        // offset of -indent puts it back on the left edge that the body had before.
        box.Place(Anchor.TopLeft, new Vector2(-indent, 9), new Vector2(ControlSize.TickBox));

        wording.Owner.Add<StartupAgreementRow>(row =>
        {
            (row.wording, row.checkbox, row.checkmark, row.confirmButton) = (wording, box, tick, view.primaryButton);
            row.policyUrls = Theme.Load<TextAsset>(BuiltInTexts.PolicyUrls);
        });
        // Adds to the value that AddLayout has set, so this method needs a finished dialog.
        view.adaptiveLayout.bodyTopInset += Spacing.Small;
        return view;
    }
}
