using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.HotUpdate.Screens;

/// <summary>Puts the blocks of a screen one above the other in a tall window, and side by side in a wide one.</summary>
internal sealed class OrientationLayout : Component
{
    public UiScaler scaler = null!;
    public StackLayout blocks = null!;

    protected override void OnLateUpdate()
    {
        var window = Engine.Current.Window;
        (scaler.ReferenceSize, blocks.Direction) = window.Width > window.Height
            ? (new Vector2(1600, 900), StackDirection.Right)
            : (new Vector2(750, 1334), StackDirection.Down);
    }
}
