using Quillmere.Framework.Serialization;

namespace Quillmere.Platform.UnionSdkOfficial;

internal static class SdkRecord
{
    /// <summary>Reads a JSON object into the fields of the same names. Null for anything else.</summary>
    public static T? TryRead<T>(string? json) where T : class, new()
    {
        try
        {
            return FieldSerializer.Populate(new T(), json ?? "");
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
