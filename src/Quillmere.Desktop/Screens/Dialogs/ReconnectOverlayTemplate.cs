using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>Dims the game and keeps the pointer from it, while a light circles the quill's seal.</summary>
internal static class ReconnectOverlayTemplate
{
    public static void Register(BuiltInResources resources) => resources.RegisterTemplate("Quillmere/Update/ReconnectOverlay", Build);

    private static SceneObject Build()
    {
        var screen = Widgets.Screen("ReconnectOverlay", ScreenOrder.Reconnect);
        screen.AddScrim().Color = Palette.Night.Faded(0.82f);
        var safeArea = screen.AddSafeArea().Owner;
        safeArea.AddPicture("Seal", Crests.Seal).Box.Size = new Vector2(124);

        var hint = safeArea.AddLabel("Hint", TextStyle.BodyOnSky);
        hint.Box.Place(Anchor.Centre, new Vector2(0, -136), new Vector2(640, 60));
        hint.Owner.ActiveSelf = false;

        // The spinner is painted anew in every frame, so it is no larger than its arc and leaves the backdrop to the scrim.
        var arc = UiRect.Create("Spinner", safeArea).Place(Anchor.Centre, Vector2.Zero, new Vector2(66)).Owner;
        arc.LocalScale = new Vector3(2.4f);
        arc.Add<ReconnectSpinner>(spinner => (spinner.Color, spinner.connectionHint) = (Color.Clear, hint));

        screen.Add<UpdateFontBinding>();
        return screen;
    }
}
