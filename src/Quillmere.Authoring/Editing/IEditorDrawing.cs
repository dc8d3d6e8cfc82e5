using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.Authoring.Editing;

/// <summary>Where components draw the outlines that help a designer see them.</summary>
public interface IEditorDrawing
{
    /// <summary>Applied to everything drawn.</summary>
    Matrix4x4 Matrix { get; set; }

    void WireBox(Vector3 center, Vector3 size, Color color);

    void Sphere(Vector3 center, float radius, Color color);
}
