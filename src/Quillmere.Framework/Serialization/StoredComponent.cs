using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>A component or a data asset as it is stored: the name of its type and its fields.</summary>
public sealed class StoredComponent
{
    /// <param name="typeName">"Full.Name, Assembly". The type need not be loaded.</param>
    public StoredComponent(string typeName) => Type = typeName;

    private StoredComponent() => Type = "";

    [field: Stored] public int Id { get; internal set; }

    [field: Stored] public string Type { get; }

    [field: Stored] public bool Enabled { get; set; } = true;

    [field: Stored] internal JsonObject Fields { get; set; } = [];

    public static StoredComponent Capture(DataAsset asset) =>
        new(StoredTypes.NameOf(asset.GetType())) { Fields = new FieldWriter().WriteFields(asset) };

    /// <param name="value">
    /// Anything a field can hold. A <see cref="StoredObject"/> or <see cref="StoredComponent"/> of the same document, or an
    /// <see cref="AssetReference"/>, stands for what it describes.
    /// </param>
    public StoredComponent Set(string field, object? value)
    {
        Fields[field] = new FieldWriter().Write(value);
        return this;
    }

    internal static StoredComponent Parse(string json) => FieldSerializer.Populate(new StoredComponent(), json).RequireWhole();

    internal StoredComponent RequireWhole() => Fields is null ? throw new InvalidDataException($"The fields of '{Type}' are null.") : this;
}
