/*
 * Gives the JSON of a host's window description a typed shape, which SafeAreaSnapshotUtility reads
 * through the generated WindowInfoJson context. The data sits in public fields, so the context
 * must keep IncludeFields, or the serializer would skip them.
 */
using System.Text.Json.Serialization;
using Quillmere.Framework;

namespace Quillmere.Platform.SafeArea;

/// <summary>A mini-game host's description of its window, in pixels from the upper left. Field names are the JSON keys.</summary>
public sealed class WeChatWindowInfoDto
{
    public string? platform;
    public string? source;
    public int windowWidth;
    public int windowHeight;
    /// <summary>
    /// Stays null when the key is absent, which makes the whole document unusable to
    /// TryFromWeChatWindowInfoJson.
    /// </summary>
    public WeChatSafeAreaDto? safeArea;
    public WeChatObstructionDto?[]? obstructions;
}

public sealed class WeChatSafeAreaDto
{
    public float x;
    public float y;
    public float width;
    public float height;

    internal Rect ToRect() => new(x, y, width, height);
}

public sealed class WeChatObstructionDto
{
    public string? kind;
    public float x;
    public float y;
    public float width;
    public float height;

    internal Rect ToRect() => new(x, y, width, height);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WeChatWindowInfoDto))]
internal sealed partial class WindowInfoJson : JsonSerializerContext;
