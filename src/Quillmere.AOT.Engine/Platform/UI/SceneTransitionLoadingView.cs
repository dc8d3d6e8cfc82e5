using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Platform.UI;

/// <summary>A curtain that the gameplay module lowers over the screen while it changes scenes.</summary>
public sealed class SceneTransitionLoadingView : Component
{
    public UiGroup? group;
    public UiRect? curtain;
    public SceneObject? safeArea;

    /// <summary>Fades the curtain and decides whether it blocks input.</summary>
    public UiGroup? Group => group;

    public SceneObject? SafeArea => safeArea;

    public bool HasCompleteBindings => group is not null && curtain is not null && safeArea is not null;

    /// <param name="coverage">0 leaves the screen free and 1 covers it; in between, the curtain slides down from the top.</param>
    public void SetCurtainCoverage(float coverage)
    {
        if (curtain is null)
            return;

        var raised = coverage > 0 ? 1 - MathF.Min(coverage, 1) : 1;
        curtain.MinAnchor = new Vector2(0, raised);
        curtain.MaxAnchor = new Vector2(1, raised + 1);
        curtain.Position = new Vector2(0, raised * curtain.ExtraSize.Y);
    }
}
