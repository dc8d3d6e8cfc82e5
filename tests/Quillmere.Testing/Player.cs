using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using SkiaSharp;

namespace Quillmere.Testing;

/// <summary>
/// Uses the screen as a player does: by what it says, with pointer events through the window. A click lands on whatever is on
/// top, so a covered or disabled button does nothing. The screen needs an event system.
/// </summary>
public static class Player
{
    /// <summary>The text of every label on the screen, back to front, without tags.</summary>
    public static IReadOnlyList<string> Texts(this TestEngine test) => [.. test.Labels().Select(label => label.PlainText)];

    public static bool Sees(this TestEngine test, string text) => test.Texts().Contains(text);

    /// <summary>The texts on the screen that are cut off or have a character without a glyph.</summary>
    public static IReadOnlyList<string> UnreadableTexts(this TestEngine test) =>
        [.. test.Labels().Where(label => label.IsClipped || label.HasMissingGlyph).Select(label => label.PlainText)];

    /// <summary>Clicks the topmost label, button caption or link that reads exactly <paramref name="text"/>.</summary>
    public static void Click(this TestEngine test, string text)
    {
        var found = test.Labels().Select(label => PointOf(text, label)).LastOrDefault(point => point is not null);
        Assert.True(found is not null, $"Nothing reads \"{text}\". On the screen: {string.Join(" | ", test.Texts())}");
        test.Click(found.Value);
    }

    /// <summary>Clicks the middle of something that has no text, such as a tick box or a close button.</summary>
    public static void Click(this TestEngine test, SceneObject target)
    {
        test.Engine.Ui.UpdateLayout();
        Assert.True(target.ActiveInHierarchy, $"\"{target.Name}\" is not on the screen.");
        test.Click(target.Get<UiRect>()!.WindowBounds.Center);
    }

    /// <summary>Presses and releases, a frame each, then runs the frame in which waiting code resumes.</summary>
    public static void Click(this TestEngine test, Vector2 windowPoint)
    {
        test.Window.Click(windowPoint);
        test.Step(3);
    }

    public static void Drag(this TestEngine test, Vector2 from, Vector2 to) => test.Send(
        new WindowEvent.MouseButton(from, Down: true), new WindowEvent.MouseMoved(to), new WindowEvent.MouseButton(to, Down: false));

    public static void Type(this TestEngine test, string text) => test.Send(new WindowEvent.TextTyped(text));

    /// <summary>Sends each event in a frame of its own.</summary>
    public static void Send(this TestEngine test, params IEnumerable<WindowEvent> events)
    {
        foreach (var windowEvent in events)
        {
            test.Window.Send(windowEvent);
            test.Step();
        }
    }

    /// <summary>Writes the window, as last drawn, to a PNG file.</summary>
    public static void SaveScreenshot(this TestEngine test, string path)
    {
        using var png = test.Window.Pixels.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    private static IEnumerable<Label> Labels(this TestEngine test) => test.Engine.Ui.Shown.OfType<Label>();

    private static Vector2? PointOf(string text, Label label)
    {
        var link = label.Links.GroupBy(piece => piece.Id).FirstOrDefault(pieces => string.Concat(pieces.Select(p => p.Text)) == text);
        return link?.First().WindowCenter ?? (label.PlainText == text ? label.Box.WindowBounds.Center : null);
    }
}
