/*
 * Sets up the small world that the UI tests share: a test engine, a root canvas and an event
 * system with a pointer module. The Add methods place a component on a new object under the root
 * or a given parent, and hand it back for the test to change. Rectangles are in canvas units,
 * whereas PixelAt takes window pixels; the two agree only at one pixel per unit. Disposing the
 * screen disposes the engine, so each test holds it in a using declaration.
 */
using System.Numerics;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Framework.Tests.UI;

/// <summary>An engine with an event system and a canvas of 400 × 600 units.</summary>
internal sealed class TestScreen : IDisposable
{
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// The first family is deliberately one that isn't there, so the labels also depend on skipping
    /// to the next name.
    /// </summary>
    public static readonly Font Font = Font.Of("Not Installed", "Noto Sans CJK SC");

    public TestScreen(float pixelsPerUnit = 1)
    {
        // The engine has to exist before the canvas and the event system, since the scene objects
        // below are created without being handed one.
        Test = new TestEngine(width: (int)(400 * pixelsPerUnit), height: (int)(600 * pixelsPerUnit));
        Root = AddCanvas(0);
        var events = new SceneObject("Events");
        events.Add<UiEvents>();
        Pointer = events.Add<PointerModule>();
    }

    public TestEngine Test { get; }

    public SceneObject Root { get; }

    public PointerModule Pointer { get; }

    public static SceneObject AddCanvas(int sortingOrder)
    {
        var root = new SceneObject("Canvas");
        root.Add<Canvas>().SortingOrder = sortingOrder;
        // The window is 400 by 600 times the chosen factor, so matching it to this reference size
        // makes one unit exactly that many pixels.
        root.Add<UiScaler>(scaler => (scaler.Mode, scaler.ReferenceSize) = (UiScaleMode.MatchWindow, new Vector2(400, 600)));
        return root;
    }

    /// <summary>A rounded panel with a white rim, 40 units square.</summary>
    public static Sprite Panel() => Sprite.Drawn(40, 40, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(0, 0, 40, 40, 12, 12, paint);
        paint.Color = SKColors.Green;
        // The green inside starts 4 units in, which leaves the rim. The insets of 12 given below
        // equal the outer corner radius, so slicing keeps the round corners whole.
        canvas.DrawRoundRect(4, 4, 32, 32, 8, 8, paint);
    }, new Insets(12));

    /// <summary>Adds an object at a rectangle measured from its parent's lower-left corner.</summary>
    public T Add<T>(Rect area, Action<T>? configure = null, SceneObject? parent = null) where T : Component, new() =>
        UiRect.Create(typeof(T).Name, parent ?? Root).Place(Vector2.Zero, new Vector2(area.X, area.Y), area.Size).Owner.Add(configure);

    public Picture AddPicture(Rect area, Color color, SceneObject? parent = null) =>
        Add<Picture>(area, added => added.Color = color, parent);

    public Label AddLabel(Rect area, string text, SceneObject? parent = null) =>
        Add<Label>(area, label => (label.Text, label.Font, label.FontSize) = (text, Font, 20), parent);

    public Button AddButton(Rect area, string caption, Action clicked, SceneObject? parent = null)
    {
        var face = AddPicture(area, Blue, parent).Owner;
        // Stretching replaces the area passed in, so the caption covers the face and follows its
        // size. It is the face's first child, which the copy tests rely on.
        AddLabel(area, caption, face).Box.Stretch();
        return face.Add<Button>(button => button.Clicked += clicked);
    }

    /// <summary>Runs a frame and reads a window pixel, counted from the lower left.</summary>
    public SKColor PixelAt(int x, int y)
    {
        Test.Step();
        // The bitmap counts rows from the top, so y = 0 reads row 599 of a window 600 high.
        return Test.Window.Pixels.GetPixel(x, Test.Window.Height - 1 - y);
    }

    /// <summary>
    /// Disposing the engine is enough here, because the screen itself creates no other disposable
    /// object.
    /// </summary>
    public void Dispose() => Test.Dispose();
}
