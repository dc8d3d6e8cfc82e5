using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

/// <summary>A file in the data folder that turns a release build into a QA device, and the GM panel's gate that depends on it.</summary>
public static class LocalDebugMarker
{
    public const string FileName = "qm.debug";

    private static bool? packagedReleaseBuild;

    static LocalDebugMarker() => RegisterGmGate();

    public static void RegisterGmGate() => LocalDebugGmGate.RegisterEvaluator(ShouldShowGmPanel);

    public static string ResolveFilePath() =>
        Engine.Current.App.DataFolder is var folder && string.IsNullOrWhiteSpace(folder) ? "" : Path.Combine(folder, FileName);

    /// <summary>False also when the data folder cannot be reached: without it there is no marker.</summary>
    public static bool IsPresent()
    {
        try
        {
            return File.Exists(ResolveFilePath());
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static void SetPackagedReleaseBuild(bool isReleaseBuild)
    {
        packagedReleaseBuild = isReleaseBuild;
        RegisterGmGate();
    }

    public static bool IsPackagedReleaseBuild() =>
        packagedReleaseBuild ??= StartupAccessDirectory.IsReleaseBuild(RuntimeHotUpdateManifestConfig.LoadFromResources());

    public static bool ShouldShowGmPanel(bool compiledWithGmDefine) => EvaluateGmPanelVisibility(
        isEditor: false, Engine.Current.App.IsDevelopmentBuild, compiledWithGmDefine, IsPackagedReleaseBuild(), IsPresent());

    public static bool EvaluateGmPanelVisibility(
        bool isEditor, bool isDebugBuild, bool compiledWithGmDefine, bool isReleaseBuild, bool hasDebugMarker) =>
        isEditor || isDebugBuild || (compiledWithGmDefine && (!isReleaseBuild || hasDebugMarker));
}
