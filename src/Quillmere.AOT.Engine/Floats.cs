namespace Quillmere.AOT;

internal static class Floats
{
    /// <summary>Equal to about one part in a million.</summary>
    public static bool AreClose(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);
}
