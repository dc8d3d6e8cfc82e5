/*
 * Assembles the parts of a sheet as extension methods on scene objects. AddCard comes first: it
 * darkens the screen, builds the card and returns the column to which the other calls add texts,
 * wells, account rows and buttons. Columns stack their children and the card's height follows its
 * content, so a row that places its own children needs a fixed height from WithHeight. Clicks go
 * straight to the caller's action, and closing the sheet is left to that action.
 */
using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Host;

/// <summary>What the sheets are built from. Each call adds its piece below the last one of a column.</summary>
internal static class SheetWidgets
{
    private const float CardWidth = 702;
    private const float BannerHeight = 96;
    /// <summary>
    /// The page's padding and the button widths in AddButtons both use this, and must agree for a
    /// row of buttons to fill the page exactly.
    /// </summary>
    private const float Margin = Spacing.Large;
    private const float ButtonHeight = 88;
    private const float Corner = 20;

    /// <summary>Lays a card at the foot of the screen, under the sandbox's banner, and returns the column for its content.</summary>
    public static SceneObject AddCard(this HostSheet sheet, string title)
    {
        sheet.Owner.AddScrim().Color = SheetLook.Scrim;
        var card = UiRect.Create("Card", sheet.Owner.AddSafeArea().Owner);
        // The height of 0 is only a start, since FitToContent sets it from the banner and the
        // page.
        card.Place(Anchor.Bottom, new Vector2(0, Spacing.Medium), new Vector2(CardWidth, 0));
        // A spacing of -1 lets the page overlap the banner by one unit, so that no gap shows
        // between them.
        card.Owner.AsColumn(spacing: -1).Add<FitToContent>();
        card.Owner.AddBanner();

        var page = card.Owner.AddPicture("Page", SheetLook.Page()).Owner.AsColumn(Spacing.Medium, new Insets(Margin, Margin, Margin, 32));
        page.AddText(title, SheetLook.Title);
        return page;
    }

    /// <summary>Never markup: some of these texts come from the game.</summary>
    public static Label AddText(this SceneObject parent, string text, TextStyle style)
    {
        var label = parent.AddLabel("Text", style, text);
        (label.Alignment, label.RichText) = (HorizontalAlignment.Left, false);
        return label;
    }

    /// <summary>
    /// A text that is too long ends in an ellipsis instead of wrapping, which a row of fixed height
    /// has no room for.
    /// </summary>
    public static Label OnOneLine(this Label label)
    {
        (label.Wraps, label.Ellipsis) = (false, true);
        return label;
    }

    /// <summary>A column on a grey ground.</summary>
    public static SceneObject AddWell(this SceneObject column) =>
        column.AddPlate("Well", SheetLook.Cloud).Owner.AsColumn(Spacing.Small, new Insets(Spacing.Medium));

    public static void AddRule(this SceneObject column) =>
        UiRect.Create("Rule", column).Owner.Add<Picture>(rule => rule.Color = SheetLook.Hairline).Owner.WithHeight(2);

    public static void AddPoint(this SceneObject column, string text)
    {
        var row = UiRect.Create("Point", column).Owner.AsColumn(0, new Insets(56, 0, 0, 0));
        var label = row.AddText(text, SheetLook.Body);
        // The tick is a child of the label, not of the row, so the row's column does not stack it.
        // It sits in the left padding of 56: 40 for the picture and 16 of gap. Anchored to the
        // top, it stays beside the first line when the text wraps.
        label.Owner.AddPicture("Tick", SheetLook.Tick()).Box.Place(Anchor.TopLeft, new Vector2(-56, -1), new Vector2(40));
    }

    public static void AddFact(this SceneObject column, string name, string value, TextStyle valueStyle)
    {
        // Nothing measures the two texts, so the height comes from the value's font size: 1.6 * 27
        // = 43.2 for Body and 64 for Title.
        var row = UiRect.Create("Fact", column).Owner.WithHeight(1.6f * valueStyle.Size);
        row.AddText(name, SheetLook.Body with { Color = SheetLook.Slate });
        var shown = row.AddText(value, valueStyle).OnOneLine();
        shown.Alignment = HorizontalAlignment.Right;
        // Keeps the first 150 units of the row for the name.
        shown.Box.Stretch(left: 150);
    }

    /// <param name="choose">Makes the row a button.</param>
    public static void AddAccount(this SceneObject column, SandboxAccount account, string note, Action? choose = null)
    {
        var row = column.AddPlate($"Account_{account.Id}", SheetLook.Cloud);
        var texts = row.Owner.WithHeight(120);
        var avatar = texts.AddPicture("Avatar", SheetLook.Avatar(account.Color)).Box;
        avatar.Place(Anchor.Left, new Vector2(Spacing.Medium, 0), avatar.Size);
        // Name and note share the height of 120: the name gets 120 - 54 - 16 = 50 and the note
        // below it 120 - 20 - 60 = 40. The 64 on the right is the chevron's room, kept even when
        // there is none.
        texts.AddText(account.Name, SheetLook.Strong).Box.Stretch(left: 116, bottom: 54, right: 64, top: 16);
        texts.AddText(note, SheetLook.Quiet).Box.Stretch(left: 116, bottom: 20, right: 64, top: 60);
        if (choose is null)
            return;

        var chevron = texts.AddPicture("Chevron", SheetLook.Chevron()).Box;
        chevron.Place(new Vector2(1, 0.5f), new Vector2(-Spacing.Medium, 0), chevron.Size);
        row.OnClick(choose);
    }

    /// <summary>Buttons side by side, sharing the width equally.</summary>
    public static void AddButtons(this SceneObject column, params SheetButton[] buttons)
    {
        var row = UiRect.Create("Buttons", column).Owner.WithHeight(ButtonHeight);
        // One gap is added before dividing and taken from each share, because n buttons have only
        // n - 1 gaps between them. If the inner width were 600 and the gap 20, two buttons would
        // get 620 / 2 - 20 = 290 each, and 290 + 20 + 290 is 600 again.
        var width = (CardWidth - 2 * Margin + Spacing.Small) / buttons.Length - Spacing.Small;
        foreach (var (index, button) in buttons.Index())
        {
            var face = row.AddPlate(button.TextKey, button.Ground);
            face.Box.Place(Anchor.Left, new Vector2(index * (width + Spacing.Small), 0), new Vector2(width, ButtonHeight));
            face.OnClick(button.Click);

            // The caption stays on one line and may shrink from Strong's 30 to Quiet's 24 to fit
            // its button.
            var caption = face.Owner.AddLabel("Caption", SheetLook.Strong with { Color = button.Ink }, UpdateText.Get(button.TextKey));
            caption.Box.Stretch(left: Spacing.Small, bottom: 2, right: Spacing.Small);
            (caption.Wraps, caption.MinFontSize) = (false, SheetLook.Quiet.Size);
        }
    }

    private static void AddBanner(this SceneObject card)
    {
        var banner = card.AddPicture("Banner", SheetLook.Banner(CardWidth, BannerHeight)).Owner.WithHeight(BannerHeight);
        var owner = banner.AddText(UpdateText.Get("sdk.publisher"), SheetLook.Body with { Color = Color.White });
        owner.Box.Stretch(left: Margin, bottom: SheetLook.StripeHeight, right: 260);

        var badge = banner.AddPlate("Badge", SheetLook.Caution, radius: 10);
        // Half the stripes' height upwards centres the badge in the dark part: of 96 units the
        // lowest 10 are stripes, so the middle of the rest is at 53, which is 48 + 5.
        badge.Box.Place(new Vector2(1, 0.5f), new Vector2(-Margin, SheetLook.StripeHeight / 2), new Vector2(0, 44));
        badge.Owner.AsColumn(0, new Insets(Spacing.Small, 2, Spacing.Small, 0)).Get<StackLayout>()!.Alignment = Anchor.Centre;
        // Only the width follows the text, from the 0 given above; the height stays 44.
        badge.Owner.Add<FitToContent>(fit => (fit.FitsWidth, fit.FitsHeight) = (true, false));
        badge.Owner.AddText(UpdateText.Get("sdk.sandbox"), SheetLook.Strong with { Size = 22 }).Wraps = false;
    }

    private static Picture AddPlate(this SceneObject parent, string name, Color color, float radius = Corner)
    {
        var plate = parent.AddPicture(name, SheetLook.Rounded(radius));
        plate.Color = color;
        return plate;
    }

    private static void OnClick(this Picture face, Action click)
    {
        // The picture must take the pointer for the button on it to be clicked.
        face.TakesPointer = true;
        face.Owner.Add<Button>().Clicked += click;
    }

    private static SceneObject AsColumn(this SceneObject node, float spacing, Insets padding = default) =>
        node.Add<StackLayout>(stack => (stack.Spacing, stack.Padding) = (spacing, padding)).Owner;

    private static SceneObject WithHeight(this SceneObject node, float height) => node.Add<LayoutSize>(size => size.Height = height).Owner;
}

/// <summary>
/// TextKey is both the caption's key and the name of the button's plate. As a record it lets a
/// caller change one colour using "with", as the sign-out button does.
/// </summary>
internal sealed record SheetButton(string TextKey, Action Click, Color Ground, Color Ink)
{
    public static SheetButton Primary(string textKey, Action click) => new(textKey, click, SheetLook.Accent, Color.White);

    public static SheetButton Plain(string textKey, Action click) => new(textKey, click, SheetLook.Cloud, SheetLook.Graphite);

    /// <summary>
    /// White on the white page, so only the caption is seen.
    /// </summary>
    public static SheetButton Bare(string textKey, Action click) => new(textKey, click, Color.White, SheetLook.Accent);
}
