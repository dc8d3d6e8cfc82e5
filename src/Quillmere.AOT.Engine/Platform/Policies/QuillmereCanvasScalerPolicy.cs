/*
 * Configures a scaler for the portrait reference of 750 by 1334, the size that
 * QuillmereUiRootPolicy also gives to the content root.
 */
using System.Numerics;
using Quillmere.Framework.UI;

namespace Quillmere.Platform;

/// <summary>Screens are laid out on a portrait reference whose width spans the window.</summary>
public static class QuillmereCanvasScalerPolicy
{
    public const float PortraitReferenceWidth = 750;
    public const float PortraitReferenceHeight = 1334;
    /// <summary>
    /// With no weight on the height, only the width sets the scale: a window 1080 wide gives 1080 /
    /// 750 = 1.44.
    /// </summary>
    public const float PortraitMatchWidthOrHeight = 0;

    public static Vector2 PortraitReferenceResolution => new(PortraitReferenceWidth, PortraitReferenceHeight);

    public static void ApplyPortraitReference(UiScaler? scaler)
    {
        if (scaler is null)
            return;
        scaler.Mode = UiScaleMode.MatchWindow;
        scaler.ReferenceSize = PortraitReferenceResolution;
        scaler.HeightWeight = PortraitMatchWidthOrHeight;
    }
}
