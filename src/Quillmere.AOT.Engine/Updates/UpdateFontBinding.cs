using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.Updates;

/// <summary>Gives the labels of a template, hidden ones included, the font of the locale in which the template is created.</summary>
public sealed class UpdateFontBinding : Component
{
    private const string ResourceFolder = "Quillmere/Update/Fonts/";
    private const string BodyFont = "UpdateRoundBody";
    private const string KoreanFont = "UpdateRoundKR";

    /// <summary>Labels that keep the font that the template gave them.</summary>
    public Label?[] authoredFontFields = [];

    /// <summary>Labels of digits and sizes, which look the same in every locale.</summary>
    public Label?[] numericFields = [];

    // Before any component that measures text.
    protected override int ExecutionOrder => -100;

    protected override void OnCreate()
    {
        var body = RequireFont(UpdateText.Locale == "ko-KR" ? KoreanFont : BodyFont);
        foreach (var label in Owner.GetAllInTree<Label>(includeInactive: true).Where(label => !authoredFontFields.Contains(label)))
            label.Font = body;

        foreach (var label in numericFields)
            label?.Font = RequireFont(KoreanFont);
    }

    // The engine makes a built-in resource when it is first asked for (a regional font per locale), and again once it has been
    // destroyed; it draws from the font itself, so there is no atlas to build or to keep.
    private static Font RequireFont(string name) => Engine.Current.Resources.Load<Asset>(ResourceFolder + name) switch
    {
        null => throw new InvalidOperationException($"update_local_font_missing:{name}"),
        Font { IsAlive: true } font => font,
        _ => throw new InvalidOperationException($"update_local_font_creation_failed:{name}"),
    };
}
