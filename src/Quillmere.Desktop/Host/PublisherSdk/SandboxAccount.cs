using Quillmere.Framework;

namespace Quillmere.Desktop.Host;

internal sealed record SandboxAccount(string Id, string Name, Color Color)
{
    public static IReadOnlyList<SandboxAccount> All { get; } =
    [
        new("alder", "Alder", Color.FromRgb(0x1E8E6E)),
        new("birch", "Birch", Color.FromRgb(0xC9538A)),
    ];

    /// <summary>In the form that the sandbox backend exchanges for a game account.</summary>
    public string NewSession() => $"sandbox:{Id}:{Guid.NewGuid():N}";
}
