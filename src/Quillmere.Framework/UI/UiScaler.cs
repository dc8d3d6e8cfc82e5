using System.Numerics;

namespace Quillmere.Framework.UI;

public enum UiScaleMode
{
    /// <summary>One unit is one pixel.</summary>
    Pixels,

    /// <summary>The reference width or height spans the window, as <see cref="UiScaler.HeightWeight"/> says.</summary>
    MatchWindow,

    /// <summary>The whole reference area fits into the window, whatever its shape.</summary>
    FitWindow,
}

/// <summary>Scales the canvas on its object with the window.</summary>
public sealed class UiScaler : UiComponent
{
    [Stored] private UiScaleMode mode;
    [Stored] private Vector2 referenceSize = new(750, 1334);
    [Stored] private float heightWeight;

    public UiScaleMode Mode { get => mode; set => Set(ref mode, value); }

    public Vector2 ReferenceSize { get => referenceSize; set => Set(ref referenceSize, value); }

    /// <summary>0 matches the width only, 1 the height only.</summary>
    public float HeightWeight { get => heightWeight; set => Set(ref heightWeight, value); }

    internal float PixelsPerUnit(Vector2 windowSize)
    {
        var ratio = windowSize / referenceSize;
        return mode switch
        {
            UiScaleMode.MatchWindow => MathF.Pow(ratio.X, 1 - heightWeight) * MathF.Pow(ratio.Y, heightWeight),
            UiScaleMode.FitWindow => MathF.Min(ratio.X, ratio.Y),
            _ => 1,
        };
    }
}
