namespace Quillmere.AOT.UI.Input;

/// <summary>Marks an input source that never reports a pointer position that is infinite or not a number.</summary>
public interface IFinitePointerInput;
