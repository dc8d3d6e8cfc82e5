namespace Quillmere.Framework;

/// <summary>Something that components refer to and that belongs to no scene.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The path of a built-in resource; null for every other asset.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>Where the asset lies, or is going to lie, inside its bundle: stored references name it by this.</summary>
    public string? BundlePath { get; set; }

    /// <summary>False once destroyed. An asset from a bundle is destroyed when the last handle on that bundle is released.</summary>
    public bool IsAlive { get; private set; } = true;

    public void Destroy() => IsAlive = false;
}

public sealed class TextAsset(string text) : Asset
{
    public string Text { get; } = text;
}

/// <summary>An asset that is nothing but stored fields.</summary>
public abstract class DataAsset : Asset;
