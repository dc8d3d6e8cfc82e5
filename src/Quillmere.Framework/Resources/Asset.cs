namespace Quillmere.Framework;

/// <summary>Something that components refer to and that belongs to no scene.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The path of a built-in resource; null for every other asset.</summary>
    public string? ResourcePath { get; internal set; }
}

public sealed class TextAsset(string text) : Asset
{
    public string Text { get; } = text;
}

/// <summary>An asset that is nothing but stored fields.</summary>
public abstract class DataAsset : Asset;
