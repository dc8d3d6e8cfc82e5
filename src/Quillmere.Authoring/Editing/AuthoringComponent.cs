using Quillmere.Framework;

namespace Quillmere.Authoring.Editing;

/// <summary>Data that a designer puts on a scene object, one component of each kind at most.</summary>
public abstract class AuthoringComponent : Component
{
    protected sealed override bool IsOnePerObject => true;

    /// <summary>Repairs missing and impossible values. An editor calls it; loading a scene does not.</summary>
    public virtual void Reset() { }

    public virtual void Draw(IEditorDrawing drawing) { }

    private protected void DrawInLocalSpace(IEditorDrawing drawing, Action draw)
    {
        var previous = drawing.Matrix;
        drawing.Matrix = Owner.LocalToWorld;
        try
        {
            draw();
        }
        finally
        {
            drawing.Matrix = previous;
        }
    }
}
