/*
 * Loads the text table of one locale from a JSON resource and looks texts up by key. Read turns
 * each failure that Parse reports as null into an empty table, so callers can look up without
 * checking first, and a key without a text gives null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.Framework;

namespace Quillmere.AOT.Updates;

/// <summary>The texts of one locale. A catalog that is missing or broken is empty.</summary>
internal sealed partial class TextCatalog(string locale, Dictionary<string, string?> texts)
{
    private const string ResourceFolder = "Quillmere/Update/Localization/";

    public static TextCatalog None { get; } = new("", []);

    public string Locale => locale;

    public static TextCatalog Read(string locale) => new(locale, Parse(locale) ?? []);

    /// <summary>Null when the key has no text, or a blank one.</summary>
    public string? Find(string? key) =>
        key is not null && texts.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text) ? text : null;

    /// <summary>
    /// Compares whole texts, not keys, and has to walk through the table, since only keys are
    /// indexed.
    /// </summary>
    public bool HasText(string text) => texts.ContainsValue(text);

    private static Dictionary<string, string?>? Parse(string locale)
    {
        if (Engine.Current.Resources.Load<TextAsset>(ResourceFolder + locale) is not { } resource)
            return null;

        try
        {
            // A single value that is neither a string nor null fails the whole parse, and the
            // locale loses all its texts.
            return JsonSerializer.Deserialize(resource.Text, TextCatalogJson.Default.Texts);
        }
        catch (JsonException invalid)
        {
            Log.Error($"[Quillmere.UpdateText] Local catalog invalid: {locale}; {invalid.Message}");
            return null;
        }
    }

    [JsonSerializable(typeof(Dictionary<string, string?>), TypeInfoPropertyName = "Texts")]
    private sealed partial class TextCatalogJson : JsonSerializerContext;
}
