/*
 * Checks that the loading view's start-up hook leaves one working UI event system, and that its
 * pointer source reports only finite positions. The first tests call
 * InitializeEventSystemBeforeSceneLoad on a prepared scene and inspect the surviving system, its
 * modules and its source override. The last one feeds window events straight to a pointer source.
 */
using System.Numerics;
using Quillmere.AOT.UI.Input;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.UI.Input;

public sealed class EventSystemTests
{
    [Fact]
    public void An_existing_event_system_is_adopted_and_one_that_a_later_scene_brings_is_removed()
    {
        using var test = new TestEngine();
        // The system sits on an inactive child object, so it is found only if the search covers
        // inactive objects and not just roots. It must also outlive the Single load below, while
        // the newcomer is removed.
        var adopted = new SceneObject("Asleep", new SceneObject("Parent")) { ActiveSelf = false }.Add<UiEvents>();
        AotLoadingStatusView.InitializeEventSystemBeforeSceneLoad();

        test.Engine.Scenes.Load("next.scene", () => new SceneObject("Brought").Add<UiEvents>(), SceneLoadMode.Single);
        test.Step();

        Assert.Equal([adopted], test.Engine.Scenes.FindAll<UiEvents>(includeInactive: true));
        Assert.Same(adopted, UiEvents.Current);
        Assert.IsAssignableFrom<IFinitePointerInput>(adopted.Owner.Get<PointerModule>()!.SourceOverride);
    }

    /// <summary>
    /// Names the arms of the switch in the test below. "other module on" has no arm of its own and
    /// falls to the default, as would any name added here without one.
    /// </summary>
    public static TheoryData<string> Tamperings => ["object off", "system off", "module off", "override gone", "source off", "other module on"];

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Ensuring_again_restores_an_owned_system_that_was_tampered_with(string tampering)
    {
        using var test = new TestEngine();
        var other = new SceneObject("Events").Add<OtherModule>();
        // The system shares its object with a foreign module. The first call adds what is missing
        // and switches that module off, and the second must undo any one change without replacing
        // the system or its source.
        var owned = other.Owner.Add<UiEvents>();
        AotLoadingStatusView.InitializeEventSystemBeforeSceneLoad();
        var (pointer, source) = (owned.Owner.Get<PointerModule>()!, owned.Owner.Get<FinitePointerBaseInput>()!);
        Assert.False(other.Enabled);

        Action tamper = tampering switch
        {
            "object off" => () => owned.Owner.ActiveSelf = false,
            "system off" => () => owned.Enabled = false,
            "module off" => () => pointer.Enabled = false,
            "override gone" => () => pointer.SourceOverride = null,
            "source off" => () => source.Enabled = false,
            _ => () => other.Enabled = true,
        };
        tamper();
        AotLoadingStatusView.InitializeEventSystemBeforeSceneLoad();

        Assert.Same(owned, UiEvents.Current);
        Assert.True(pointer.Enabled && source.Enabled && !other.Enabled);
        Assert.Same(source, pointer.SourceOverride);
    }

    /// <summary>
    /// One bad component discards the whole position: (NaN, 10) does not keep its 10. With no
    /// finite position yet, the mouse reports (270, 480). Mouse and touch share the remembered
    /// value, so the first broken touch gives the mouse's (5, 6), and the mouse line must run
    /// first.
    /// </summary>
    [Fact]
    public void A_position_that_is_not_finite_becomes_the_last_one_that_was()
    {
        using var test = new TestEngine();
        var source = new SceneObject("Source").Add<FinitePointerBaseInput>();
        var broken = new Vector2(float.NaN, 10);
        Vector2 Mouse(Vector2 reported)
        {
            test.Send(new WindowEvent.MouseMoved(reported));
            return source.MousePosition;
        }

        Vector2 Finger(Vector2 reported)
        {
            test.Send(new WindowEvent.TouchChanged(new Touch(1, reported, TouchPhase.Held)));
            return source.GetTouch(0).Position;
        }

        Assert.Equal([new(270, 480), new(5, 6), new(5, 6)], new[] { Mouse(broken), Mouse(new(5, 6)), Mouse(broken) });
        Assert.Equal([new(5, 6), new(7, 8), new(7, 8)], new[] { Finger(broken), Finger(new(7, 8)), Finger(broken) });
        // A scroll has no earlier value to fall back on. It becomes zero as a whole, and the
        // finite 1 is dropped too.
        test.Send(new WindowEvent.WheelTurned(new Vector2(1, float.PositiveInfinity)));
        Assert.Equal(Vector2.Zero, source.MouseScrollDelta);
    }

    /// <summary>
    /// Does nothing when dispatched. It exists only as a rival module that must be switched off.
    /// </summary>
    private sealed class OtherModule : InputModule
    {
        protected override void Dispatch()
        {
        }
    }
}
