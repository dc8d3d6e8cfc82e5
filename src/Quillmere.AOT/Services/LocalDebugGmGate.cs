namespace Quillmere.AOT.Services;

/// <summary>Tells the gameplay module whether its GM (debug) panel may be shown. Closed until the launcher installs a rule.</summary>
public static class LocalDebugGmGate
{
    private static Func<bool, bool>? evaluator;

    public static void RegisterEvaluator(Func<bool, bool>? gmPanelEvaluator) => evaluator = gmPanelEvaluator;

    public static bool ShouldShowGmPanel(bool compiledWithGmDefine) => evaluator?.Invoke(compiledWithGmDefine) ?? false;

    public static void ClearEvaluatorForTests() => evaluator = null;
}
