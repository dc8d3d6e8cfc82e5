using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform;

namespace Quillmere.Desktop.Screens;

internal static class Anchor
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
}

/// <summary>What every screen is built from. Each call adds a child, centred in its parent, for the caller to place.</summary>
internal static class Widgets
{
    /// <summary>
    /// The room that every screen has. A portrait window is matched by width, as the gameplay module's screens are; a landscape
    /// window shows less than the portrait height, which keeps the text at a size that can be read.
    /// </summary>
    public static readonly Vector2 LeastRoom = new(QuillmereCanvasScalerPolicy.PortraitReferenceWidth, 1000);

    /// <param name="order">One of <see cref="ScreenOrder"/>.</param>
    public static SceneObject Screen(string name, int order)
    {
        var screen = new SceneObject(name);
        screen.Add<Canvas>(canvas => canvas.SortingOrder = order);
        screen.Add<UiScaler>(scaler => (scaler.Mode, scaler.ReferenceSize) = (UiScaleMode.FitWindow, LeastRoom));
        return screen;
    }

    public static UiRect AddSafeArea(this SceneObject screen)
    {
        var root = QuillmereUiRootPolicy.CreateSafeAreaRoot(screen, QuillmereUiRootPolicy.SafeAreaRootName);
        root.Owner.Add<UpdateTemplateSafeArea>();
        return root;
    }

    /// <summary>Dims the screens below and keeps the pointer from them.</summary>
    public static Picture AddScrim(this SceneObject screen) =>
        UiRect.Create("Scrim", screen).Stretch().Owner.Add<Picture>(scrim => scrim.Color = Palette.Scrim);

    /// <summary>A built-in sprite at its own size, which lets the pointer through.</summary>
    public static Picture AddPicture(this SceneObject parent, string name, string spritePath) =>
        parent.AddPicture(name, Theme.Load<Sprite>(spritePath));

    public static Picture AddPicture(this SceneObject parent, string name, Sprite sprite) =>
        UiRect.Create(name, parent).Place(Anchor.Centre, Vector2.Zero, sprite.Size).Owner.Add<Picture>(picture =>
            (picture.Sprite, picture.Sliced, picture.TakesPointer) = (sprite, sprite.Border != default, false));

    /// <summary>Framed paper. Keep its content <see cref="Spacing.PanelInset"/> from its edges.</summary>
    public static Picture AddPanel(this SceneObject parent, string name) => parent.AddSurface(name, ThemeSprites.Panel);

    /// <summary>Heads a panel with one of the <see cref="Crests"/>, a title and a divider. A long title shrinks.</summary>
    public static Label AddHeader(this SceneObject panel, string crestPath, string text = "")
    {
        panel.AddCrest(crestPath);

        var title = panel.AddLabel("Title", TextStyle.Title, text);
        (title.Wraps, title.MinFontSize) = (false, TypeSize.Caption);
        title.Box.Place(Anchor.Top, new Vector2(0, -114), new Vector2(-2 * Spacing.PanelInset, 68));
        (title.Box.MinAnchor, title.Box.MaxAnchor) = (Anchor.TopLeft, Anchor.TopRight);

        var divider = panel.AddPicture("Divider", ThemeSprites.Divider).Box;
        divider.Place(Anchor.Top, new Vector2(0, -190), divider.Size);
        return title;
    }

    /// <summary>Centred, wrapping text, which lets the pointer through.</summary>
    public static Label AddLabel(this SceneObject parent, string name, TextStyle style, string text = "") =>
        UiRect.Create(name, parent).Stretch().Owner.Add<Label>(label =>
        {
            style.ApplyTo(label);
            (label.Text, label.TakesPointer) = (text, false);
        });

    public static Button AddPrimaryButton(this SceneObject parent, string name, string caption = "") =>
        parent.AddCaptionedButton(name, ThemeSprites.PrimaryButton, caption, Palette.InkOnGold);

    public static Button AddSecondaryButton(this SceneObject parent, string name, string caption = "") =>
        parent.AddCaptionedButton(name, ThemeSprites.SecondaryButton, caption, Palette.Ink);

    /// <summary>Sits on the upper right corner of a panel.</summary>
    public static Button AddCloseButton(this SceneObject panel, string name)
    {
        var button = panel.AddSurface(name, ThemeSprites.CloseButton).AsButton();
        button.Box.Place(Anchor.TopRight, new Vector2(-Spacing.Tight), new Vector2(ControlSize.CloseButton));
        return button;
    }

    /// <summary>Makes a button of any picture, with the theme's hovered, pressed and disabled looks.</summary>
    public static Button AsButton(this Picture face)
    {
        face.TakesPointer = true;
        return face.Owner.Add<Button>(button =>
        {
            button.HoverTint = new Color(1, 0.96f, 0.9f);
            button.PressedTint = new Color(0.88f, 0.79f, 0.7f);
            button.DisabledTint = new Color(0.86f, 0.88f, 0.92f, 0.45f);
        });
    }

    public static Label Caption(this Button button) => button.Owner.GetAllInTree<Label>(includeInactive: true).First();

    /// <summary>The box takes the pointer, and the tick starts hidden. Toggling it is the caller's business.</summary>
    public static (UiRect Box, SceneObject Tick) AddTickBox(this SceneObject parent, string name)
    {
        var box = parent.AddSurface(name, ThemeSprites.TickBox);
        var tick = box.Owner.AddPicture("Tick", ThemeSprites.Tick).Box.Stretch().Owner;
        tick.ActiveSelf = false;
        return (box.Box, tick);
    }

    public static TextField AddTextField(this SceneObject parent, string name, string placeholder = "")
    {
        var hollow = parent.AddSurface(name, ThemeSprites.Field);
        hollow.Box.Size = new Vector2(480, ControlSize.FieldHeight);

        var field = TextField.AddTo(hollow.Owner, new Insets(Spacing.Medium, Spacing.Tight, Spacing.Medium, Spacing.Tight));
        TextStyle.Body.ApplyTo(field.Label);
        (TextStyle.Body with { Color = Palette.InkSoft.Faded(0.7f) }).ApplyTo(field.Placeholder);
        field.Placeholder.Text = placeholder;
        return field;
    }

    private static Picture AddSurface(this SceneObject parent, string name, string spritePath)
    {
        var surface = parent.AddPicture(name, spritePath);
        surface.TakesPointer = true;
        return surface;
    }

    private static Button AddCaptionedButton(this SceneObject parent, string name, string spritePath, string caption, Color ink)
    {
        var button = parent.AddSurface(name, spritePath).AsButton();
        button.Box.Size = new Vector2(360, ControlSize.ButtonHeight);

        // The face of the button lies above its rim and shadow, so its middle is not the rectangle's.
        var label = button.Owner.AddLabel("Caption", new TextStyle(TypeSize.Button, ink, Bold: true), caption);
        label.Box.Stretch(left: Spacing.Medium, bottom: 16, right: Spacing.Medium, top: 4);
        (label.Wraps, label.MinFontSize) = (false, TypeSize.Caption - 4);
        return button;
    }
}
