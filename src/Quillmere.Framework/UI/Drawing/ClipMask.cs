namespace Quillmere.Framework.UI;

/// <summary>Hides whatever lies outside its rectangle, on its object and below, from the eye and from the pointer.</summary>
public sealed class ClipMask : UiComponent;
