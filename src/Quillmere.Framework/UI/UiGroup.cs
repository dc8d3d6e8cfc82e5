namespace Quillmere.Framework.UI;

/// <summary>Fades everything on and below its object, and decides whether any of it takes the pointer.</summary>
public sealed class UiGroup : UiComponent
{
    [Stored] private float alpha = 1;
    [Stored] private bool takesPointer = true;

    public float Alpha { get => alpha; set => Set(ref alpha, Math.Clamp(value, 0, 1)); }

    /// <summary>When false, the pointer reaches whatever lies behind the group.</summary>
    public bool TakesPointer { get => takesPointer; set => Set(ref takesPointer, value); }
}
