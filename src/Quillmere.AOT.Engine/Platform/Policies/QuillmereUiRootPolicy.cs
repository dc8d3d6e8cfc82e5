/*
 * Creates UI roots and arranges them in their parent in one of two ways: stretched over it, or
 * centred at the fixed portrait size. The Create methods make a rect through CreateRoot and then
 * apply one arrangement; the Apply methods do the same to a rect that already exists. Both
 * arrangements end in Arrange.
 */
using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Platform;

/// <summary>The roots under a canvas, and the names that the gameplay module gives to the layers under them.</summary>
public static class QuillmereUiRootPolicy
{
    public const string FullBleedRootName = "FullBleedRoot";
    public const string ContentRootName = "ContentRoot";
    public const string SafeAreaRootName = "SafeAreaRoot";

    public const string BackgroundLayerName = "BackgroundLayer";
    public const string BoardLayerName = "BoardLayer";
    public const string HudLayerName = "HudLayer";
    public const string FloatingFxLayerName = "FloatingFxLayer";
    public const string PanelLayerName = "PanelLayer";
    public const string ModalLayerName = "ModalLayer";
    public const string ToastLayerName = "ToastLayer";
    public const string DebugLayerName = "DebugLayer";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static UiRect CreateFullBleedRoot(SceneObject? parent, string name)
    {
        var root = CreateRoot(parent, name);
        ApplyStretch(root);
        return root;
    }

    /// <summary>Fills its parent until the caller adds a <see cref="SafeArea.SafeAreaApplier"/>.</summary>
    public static UiRect CreateSafeAreaRoot(SceneObject? parent, string name) => CreateFullBleedRoot(parent, name);

    public static UiRect CreateContentRoot(SceneObject? parent, string name)
    {
        var root = CreateRoot(parent, name);
        ApplyFixedPortraitContent(root);
        return root;
    }

    public static UiRect CreateRoot(SceneObject? parent, string name) => UiRect.Create(name, parent);

    /// <summary>
    /// The anchors span the parent from corner to corner and nothing is added, so the rect follows
    /// the parent's size.
    /// </summary>
    public static void ApplyStretch(UiRect? rect) => Arrange(rect, Vector2.Zero, Vector2.One, extraSize: Vector2.Zero);

    /// <summary>
    /// Both anchors meet at the centre and contribute no size, so the extra size is the whole size:
    /// 750 by 1334, whatever the parent measures.
    /// </summary>
    public static void ApplyFixedPortraitContent(UiRect? rect) =>
        Arrange(rect, Centre, Centre, QuillmereCanvasScalerPolicy.PortraitReferenceResolution);

    /// <summary>
    /// Sets every layout value it covers, so a rect arranged differently before ends up the same as
    /// a new one. A null rect is ignored.
    /// </summary>
    private static void Arrange(UiRect? rect, Vector2 minAnchor, Vector2 maxAnchor, Vector2 extraSize)
    {
        if (rect is null)
            return;
        (rect.MinAnchor, rect.MaxAnchor, rect.Pivot) = (minAnchor, maxAnchor, Centre);
        (rect.Position, rect.ExtraSize) = (Vector2.Zero, extraSize);
        rect.Owner.LocalScale = Vector3.One;
    }
}
