using Quillmere.Framework.Hosting;

namespace Quillmere.Testing;

/// <summary>An operating system that notes the URLs it is asked to open.</summary>
public sealed class ScriptedSystem : IHostSystem
{
    public bool IsOnMobileData { get; set; }

    public List<string> OpenedUrls { get; } = [];

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
