using System.Globalization;
using System.Numerics;
using Quillmere.Framework.Hosting;

namespace Quillmere.Framework.UI;

/// <summary>
/// One line of editable text. A press on it starts typing; Enter or a press elsewhere ends it. Make one with <see cref="AddTo"/>.
/// </summary>
public sealed class TextField : UiComponent, IPressHandler, ILayoutRule
{
    private const float CaretWidth = 2;

    [Stored] private Label label = null!;
    [Stored] private Label placeholder = null!;
    [Stored] private Picture caret = null!;

    private int caretIndex;
    private float scrolled;

    public string Text
    {
        get => label.Text;
        set => Replace(0, Text.Length, value);
    }

    /// <summary>Shows the text; its font, size and colour are the caller's to set.</summary>
    public Label Label => label;

    /// <summary>Shown while the text is empty.</summary>
    public Label Placeholder => placeholder;

    public bool IsFocused => Engine.Current.Ui.FocusedField == this;

    private int CaretIndex
    {
        get => Math.Min(caretIndex, Text.Length);
        set => Set(ref caretIndex, value);
    }

    // The caret steps over whole characters as a reader sees them, however many code units they take.
    private int PreviousStop => StringInfo.ParseCombiningCharacters(Text).LastOrDefault(start => start < CaretIndex);

    private int NextStop => CaretIndex + StringInfo.GetNextTextElementLength(Text, CaretIndex);

    /// <summary>Makes a field of an object, which should have a picture as its background.</summary>
    public static TextField AddTo(SceneObject owner, Insets padding)
    {
        var viewport = UiRect.Create("Viewport", owner).Stretch(padding.Left, padding.Bottom, padding.Right, padding.Top).Owner;
        viewport.Add<ClipMask>();
        return owner.Add<TextField>(field =>
        {
            field.placeholder = AddLine("Placeholder", viewport);
            field.label = AddLine("Text", viewport);
            field.caret = UiRect.Create("Caret", field.label.Owner).Owner.Add<Picture>();
        });
    }

    protected override void OnUpdate()
    {
        foreach (var typed in Engine.Current.Input.Typing.TakeWhile(_ => IsFocused))
        {
            if (typed is WindowEvent.TextTyped(var text))
                Replace(CaretIndex, CaretIndex, text);
            else if (typed is WindowEvent.KeyPressed(var key))
                Press(key);
        }
    }

    protected override void OnDisable() => EndTyping();

    void IPressHandler.OnPress(Vector2 windowPoint)
    {
        Engine.Current.Ui.FocusedField = this;
        CaretIndex = label.Shown.CaretIndexAt(label.Box.ToLocal(windowPoint).X - label.Box.Area.X);
    }

    void IPressHandler.OnPressEnded()
    {
    }

    void ILayoutRule.Apply()
    {
        var caretX = label.Shown.CaretX(CaretIndex);
        var room = MathF.Max(0, label.Box.Width - CaretWidth);
        var leastScroll = MathF.Max(0, caretX - room);
        var mostScroll = MathF.Min(caretX, label.Shown.CaretX(Text.Length) - room);
        scrolled = IsFocused ? Math.Clamp(scrolled, leastScroll, MathF.Max(leastScroll, mostScroll)) : 0;

        label.Box.Position = new Vector2(-scrolled, 0);
        placeholder.Enabled = Text == "";
        caret.Enabled = IsFocused;
        caret.Color = label.Color;
        caret.Box.Place(new Vector2(0, 0.5f), new Vector2(caretX, 0), new Vector2(CaretWidth, label.FontSize * 1.2f));
    }

    private static Label AddLine(string name, SceneObject viewport) => UiRect.Create(name, viewport).Stretch().Owner.Add<Label>(line =>
        (line.Alignment, line.Wraps, line.RichText) = (HorizontalAlignment.Left, false, false));

    private void Press(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace:
                Replace(PreviousStop, CaretIndex, "");
                break;
            case EditKey.Delete:
                Replace(CaretIndex, NextStop, "");
                break;
            case EditKey.Enter:
                EndTyping();
                break;
            default:
                CaretIndex = key switch { EditKey.Left => PreviousStop, EditKey.Right => NextStop, EditKey.Home => 0, _ => Text.Length };
                break;
        }
    }

    private void Replace(int start, int end, string text)
    {
        var line = string.Concat(text.Where(character => !char.IsControl(character)));
        label.Text = Text[..start] + line + Text[end..];
        CaretIndex = start + line.Length;
    }

    private void EndTyping()
    {
        if (IsFocused)
            Engine.Current.Ui.FocusedField = null;
    }
}
