namespace Quillmere.Sandbox.Publishing;

/// <summary>What the sample game is made of, apart from its code.</summary>
internal static class SampleContent
{
    /// <summary>The configuration files, by path.</summary>
    public static Dictionary<string, object> Configuration(int version) => new()
    {
        ["game.json"] = new { Title = "Quillmere" },
        ["release.json"] = new { Version = version },
    };
}
