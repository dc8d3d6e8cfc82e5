using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>Triangles whose corners have colours, in the space of a rectangle (y upward, origin at the pivot).</summary>
public sealed class Mesh
{
    private readonly List<(Vector2 Position, Color Color)> vertices = [];
    private readonly List<(int A, int B, int C)> triangles = [];

    public IReadOnlyList<(Vector2 Position, Color Color)> Vertices => vertices;

    public IReadOnlyList<(int A, int B, int C)> Triangles => triangles;

    public void AddVertex(Vector2 position, Color color) => vertices.Add((position, color));

    public void AddTriangle(int a, int b, int c) => triangles.Add((a, b, c));
}

/// <summary>
/// A drawable that builds its own triangles, cut off at its rectangle. Each rebuild repaints that whole rectangle, so one that
/// is animated should be no larger than its shape.
/// </summary>
public abstract class MeshShape : Drawable
{
    // Skia does not smooth the edges of triangles, so they are drawn larger and scaled down.
    private const int Oversampling = 2;

    internal override Color Tint => Color.White;

    /// <summary>Asks for <see cref="Build"/> to run again before the next drawing.</summary>
    protected void Rebuild() => Repaint();

    /// <summary>Fills an empty mesh. <see cref="Drawable.Color"/> shows only where this gives it to a vertex.</summary>
    protected abstract void Build(Mesh mesh, Rect area);

    private protected override bool IsPaintedAgainFor(Color before, Color after) => true;

    internal override void Paint(SKCanvas canvas, SKSizeI pixels, Rect area, Vector2 pixelsPerUnit)
    {
        var mesh = new Mesh();
        Build(mesh, area);

        using var large = SKSurface.Create(new SKImageInfo(pixels.Width * Oversampling, pixels.Height * Oversampling));
        large.Canvas.Scale(pixels.Width * Oversampling / area.Width, -pixels.Height * Oversampling / area.Height);
        large.Canvas.Translate(-area.X, -area.Y - area.Height);
        Draw(mesh, large.Canvas);

        using var image = large.Snapshot();
        canvas.DrawImage(image, SKRect.Create(pixels), new SKSamplingOptions(SKFilterMode.Linear));
    }

    private static void Draw(Mesh mesh, SKCanvas canvas)
    {
        var points = new SKPoint[mesh.Triangles.Count * 3];
        var colors = new SKColor[points.Length];
        var next = 0;
        foreach (var (a, b, c) in mesh.Triangles)
        {
            foreach (var index in (ReadOnlySpan<int>)[a, b, c])
            {
                var (position, color) = mesh.Vertices[index];
                (points[next], colors[next]) = (new SKPoint(position.X, position.Y), color.ToSkia());
                next++;
            }
        }

        using var white = new SKPaint { Color = SKColors.White };
        canvas.DrawVertices(SKVertexMode.Triangles, points, colors, white);
    }
}
