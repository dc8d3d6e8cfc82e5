/*
 * Registers the theme's fonts, sprites and crests together, and loads resources by path, throwing
 * at once where a missing one would otherwise come back as null.
 */
using Quillmere.Framework;

namespace Quillmere.Desktop.Screens;

internal static class Theme
{
    public static void Register(BuiltInResources resources)
    {
        ThemeFonts.Register(resources);
        ThemeSprites.Register(resources);
        Crests.Register(resources);
    }

    /// <summary>A built-in resource that a screen cannot do without.</summary>
    public static T Load<T>(string path) where T : Asset =>
        Engine.Current.Resources.Load<T>(path) ?? throw new InvalidOperationException($"No built-in {typeof(T).Name} at {path}.");
}
