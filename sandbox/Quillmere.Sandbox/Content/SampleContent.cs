using static Quillmere.Sandbox.Content.ContentAsset;

namespace Quillmere.Sandbox.Content;

/// <summary>The sample game, apart from its code. Only the release notes and "release.json" differ between versions.</summary>
public static class SampleContent
{
    internal const string EmblemPath = "Assets/Common/Emblem.png";

    private const string Common = "common-ui";

    /// <summary>Between them, the labels and the two scene keys cover every key of the home and the merge required set.</summary>
    public static IEnumerable<ContentBundle> Bundles(int version) =>
    [
        new(Common, "remote_shared_visual", ["b_cua"], Image("image/emblem", EmblemPath, Embedded("emblem.png")))
        {
            IsPacked = true,
        },
        new("home-ui", "remote_home", ["b_hu"], Template("template/card", "Assets/Home/Card.template", SampleScenes.Card()))
        {
            IsPacked = true,
        },
        new("home-scene", "remote_home", ["b_hs"], Scene("scene/home", "Assets/Home/Home.scene", SampleScenes.Home()))
        {
            Dependencies = [Common],
        },
        new("story", "remote_story", ["b_src"],
            Text("text/release-notes", "Assets/Story/ReleaseNotes.txt", $"Release {version}: fresh ink and a sharper quill.")),
        new("merge-scene", "remote_merge", ["b_ms"], Scene("scene/merge", "Assets/Merge/Merge.scene", SampleScenes.Merge()))
        {
            Dependencies = [Common],
        },
        new("merge-parts", "remote_merge", ["b_iic", "b_mua", "b_mup", "b_mfa", "b_mfp", "b_ma"],
            Text("text/merge-note", "Assets/Merge/Note.txt", "This scene was downloaded when you asked for it.")),
    ];

    /// <summary>The configuration files, by path.</summary>
    internal static Dictionary<string, object> Configuration(int version) => new()
    {
        ["game.json"] = new { Title = "Quillmere" },
        ["release.json"] = new { Version = version },
    };

    private static byte[] Embedded(string fileName) => EmbeddedFile.Read(typeof(SampleContent).Assembly, fileName);
}
