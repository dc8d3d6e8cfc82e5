using Quillmere.Framework.Serialization;

namespace Quillmere.Authoring.Tests.MapStory;

internal static class Fields
{
    /// <summary>Sets stored fields from the inside of a JSON object, written with single quotes.</summary>
    public static T With<T>(this T target, string fields) where T : class =>
        FieldSerializer.Populate(target, $"{{{fields.Replace('\'', '"')}}}");

    public static T With<T>(this T target, string field, object? value) where T : class => FieldSerializer.Set(target, field, value);
}
