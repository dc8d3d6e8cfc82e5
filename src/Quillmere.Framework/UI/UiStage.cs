using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>Everything on the engine's canvases: lays it out, finds what lies under a point, and draws what changed.</summary>
public sealed class UiStage
{
    // Rules may depend on each other in any direction. Two passes settle the usual trees; rules that fight are cut off.
    private const int MaxLayoutPasses = 5;

    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly Painter painter = new();
    private DisplayList display = new();
    private (long Revision, int Width, int Height)? laidOutFor;

    internal UiStage(Engine engine) => this.engine = engine;

    /// <summary>What is on the screen, back to front, covered or not: everything enabled that is neither clear nor masked away.</summary>
    public IEnumerable<Drawable> Shown => LaidOut().Items.Where(item => item.IsVisible).Select(item => item.Drawable);

    internal List<UiEvents> Events { get; } = [];

    internal List<Camera> Cameras { get; } = [];

    internal TextField? FocusedField
    {
        get;
        set
        {
            (value ?? field)?.Owner.MarkChanged();
            field = value;
            engine.Window.AcceptsText = value is not null;
        }
    }

    private Color Background => Cameras.MaxBy(camera => camera.Depth) is { ClearsToBackground: true } seen ? seen.Background : Color.Black;

    private (long Revision, int Width, int Height) State => (engine.Scenes.Revision, engine.Window.Width, engine.Window.Height);

    /// <summary>Applies the layout rules now instead of at the end of the frame. Costs nothing when nothing changed.</summary>
    public void UpdateLayout()
    {
        if (laidOutFor == State)
            return;

        for (var pass = 0; pass < MaxLayoutPasses && laidOutFor != State; pass++)
        {
            laidOutFor = State;
            canvases.ForEach(canvas => ApplyLayoutRules(canvas.Owner));
        }

        display = DisplayList.Of(canvases.OrderBy(canvas => canvas.SortingOrder), engine.Window.Width, engine.Window.Height);
        laidOutFor = State;
    }

    /// <summary>The topmost drawable that takes the pointer at a window position.</summary>
    public Drawable? HitTest(Vector2 windowPoint) => LaidOut().HitTest(windowPoint);

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void DispatchInput() => Events.FirstOrDefault()?.Dispatch();

    internal void LayOutAndDraw() => painter.Paint(LaidOut(), Background, engine.Window);

    /// <summary>Drops what was drawn and kept, so that the next frame paints everything.</summary>
    internal void ForgetPixels() => painter.Forget();

    private DisplayList LaidOut()
    {
        UpdateLayout();
        return display;
    }

    private static void ApplyLayoutRules(SceneObject node)
    {
        // By index: a rule may add the rectangle that its object lacks.
        for (var i = 0; i < node.Components.Count; i++)
        {
            if (node.Components[i] is ILayoutRule rule and Component { Enabled: true })
                Log.Guard(rule, static rule => rule.Apply());
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            if (node.Children[i].ActiveSelf)
                ApplyLayoutRules(node.Children[i]);
        }
    }
}
