using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.Updates;

/// <summary>A fading arc that turns once a second over a backdrop of its own colour. A wait that drags on gets a hint.</summary>
public sealed class ReconnectSpinner : MeshShape
{
    private const int Segments = 48;
    private const float Radius = 32;
    private const float Thickness = 6;
    private const float Sweep = 1.7f * MathF.PI;
    private const float FadeAtTail = 0.88f;
    private const double HintDelaySeconds = 3;

    public Label connectionHint = null!;

    protected override void OnStart() => StartRoutine(ShowHintLater());

    protected override void OnUpdate() => Rebuild();

    protected override void Build(Mesh mesh, Rect area)
    {
        AddBackdrop(mesh, area);

        // Only the fraction of a turn: after hours of play, a float of all the seconds would make the arc stutter.
        var lead = -MathF.Tau * (float)(Engine.Current.Time.Seconds % 1);
        for (var step = 0; step <= Segments; step++)
        {
            var along = (float)step / Segments;
            var (sin, cos) = MathF.SinCos(lead + along * Sweep);
            var color = new Color(1, 0.98f, 0.89f, 1 - FadeAtTail * along);
            mesh.AddVertex(area.Center + new Vector2(cos, sin) * Radius, color);
            mesh.AddVertex(area.Center + new Vector2(cos, sin) * (Radius - Thickness), color);
            if (step == 0)
                continue;

            var count = mesh.Vertices.Count;
            mesh.AddTriangle(count - 4, count - 3, count - 1);
            mesh.AddTriangle(count - 4, count - 1, count - 2);
        }
    }

    private void AddBackdrop(Mesh mesh, Rect area)
    {
        mesh.AddVertex(new Vector2(area.X, area.Y), Color);
        mesh.AddVertex(new Vector2(area.X, area.YMax), Color);
        mesh.AddVertex(new Vector2(area.XMax, area.YMax), Color);
        mesh.AddVertex(new Vector2(area.XMax, area.Y), Color);
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(0, 2, 3);
    }

    private IEnumerable<Wait> ShowHintLater()
    {
        yield return Wait.Seconds(HintDelaySeconds);
        connectionHint.Text = UpdateText.Get("download.wait_network");
        connectionHint.Owner.ActiveSelf = true;
    }
}
