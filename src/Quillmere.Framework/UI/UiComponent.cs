namespace Quillmere.Framework.UI;

/// <summary>A component of a UI object. Its object has a rectangle, and its changes reach the screen in the same frame.</summary>
public abstract class UiComponent : Component
{
    private UiRect? box;

    /// <summary>The rectangle of this component's object, added when it has none yet.</summary>
    public UiRect Box => box ??= Owner.Get<UiRect>() ?? Owner.Add<UiRect>();

    /// <summary>Assigns a field that layout or drawing depends on, and tells whether it changed.</summary>
    protected bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;

        field = value;
        Owner.MarkChanged();
        return true;
    }
}
