/*
 * Checks who owns the update dialog, who hears of its loss, and how queued choices get their turn.
 * The presenter is static, so the constructor subscribes to its event and Dispose must
 * unsubscribe, or later tests would add to a stale list. The onDestroyed delegate serves both as
 * the owner's callback and as the token that Dismiss compares. All callbacks write to one list, so
 * its content proves both who was called and in which order.
 */
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Testing;
using static Quillmere.AOT.Updates.UpdateDialogKind;
using static Quillmere.AOT.Updates.UpdateDialogPresenter;

namespace Quillmere.Launcher.Tests.Updates;

public sealed class UpdateDialogPresenterTests : IDisposable
{
    private readonly List<string> heard = [];

    public UpdateDialogPresenterTests() => ModalDismissed += Dismissed;

    public void Dispose() => ModalDismissed -= Dismissed;

    [Fact]
    public void A_new_owner_displaces_the_old_and_only_it_can_dismiss_by_token()
    {
        using var test = DialogStage.Create();
        Show(Error, "First", "", onDestroyed: Alice);
        Show(Error, "Second", "", onDestroyed: Bob);

        // Alice was told when Bob took over, so her token no longer matches and the second dialog
        // stays.
        Dismiss(Alice);
        Assert.True(test.Sees("Second"));

        Dismiss(Bob);
        Assert.Empty(test.Texts());
        test.Step();
        // Bob is missing because an owner who dismisses with its own token is not called back.
        Assert.Equal(["Alice", "dismissed"], heard);
    }

    [Fact]
    public void Nobody_is_called_for_a_change_of_kind_by_the_same_owner_or_for_a_preserved_owner()
    {
        using var test = DialogStage.Create();
        Show(Confirm, "Ask", "", onDestroyed: Alice);
        var first = test.Dialog();

        // Another delegate object, but an equal one.
        Show(ForegroundDownload, "Fetch", "", onDestroyed: Alice);
        test.Step();
        Assert.False(first.IsAlive);

        // Preserving the previous owner only spares Alice the callback; ownership still passes to
        // Bob, so her token removes nothing.
        Show(Error, "Failed", "", onDestroyed: Bob, preservePreviousOwner: true);
        Dismiss(Alice);
        test.Step();
        Assert.True(test.Sees("Failed"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Dismissing_everything_tells_the_owner_and_is_announced_only_when_the_screen_is_left_free()
    {
        using var test = DialogStage.Create();
        Dismiss(null);
        // The callback opens another dialog while the first is being dismissed, so the screen is
        // never left free and no announcement may follow.
        Show(Error, "First", "", onDestroyed: () => Show(Required, "Second", "", onDestroyed: Bob));

        Dismiss(null);
        Assert.True(test.Sees("Second"));
        Assert.Empty(heard);

        Dismiss(null);
        Assert.Equal(["Bob", "dismissed"], heard);
    }

    [Fact]
    public void Choices_take_turns_and_a_queued_one_can_be_cancelled_without_touching_the_screen()
    {
        using var test = DialogStage.Create();
        using var impatience = new CancellationTokenSource();
        var first = ChooseAsync(Confirm, "First", "", "Yes", "No", CancellationToken.None);
        var abandoned = ChooseAsync(Confirm, "Abandoned", "", "Yes", "No", impatience.Token);
        // A blank caption leaves the choice without a second button.
        var last = ChooseAsync(Confirm, "Last", "", "Yes", " ", CancellationToken.None);

        impatience.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(abandoned));
        Assert.True(test.Sees("First"));

        test.Click("No");
        Assert.False(test.Await(first));
        // The next choice appears only after the answered one has given up its turn, which may
        // take some frames.
        test.RunUntil(() => test.Sees("Last"));
        Assert.False(test.Dialog().secondaryButton.Owner.ActiveSelf);

        test.Click("Yes");
        Assert.True(test.Await(last));
        Assert.False(IsVisible);
    }

    [Theory]
    [InlineData("token", false)]
    [InlineData("destroyed", false)]
    [InlineData("displaced", true)]
    public void A_choice_that_loses_its_dialog_is_cancelled(string how, bool anotherRemains)
    {
        using var test = DialogStage.Create();
        using var cancellation = new CancellationTokenSource();
        var choice = ChooseAsync(Confirm, "Ask", "", "Yes", "No", cancellation.Token);

        // The first two ways leave an empty screen; in the third, another dialog takes the place,
        // so one remains visible although the choice is cancelled.
        Action lose = how switch
        {
            "token" => cancellation.Cancel,
            "destroyed" => test.Dialog().Owner.Destroy,
            _ => () => Show(Confirm, "Another", ""),
        };
        lose();

        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(choice));
        Assert.Equal(anotherRemains, IsVisible);
    }

    [Fact]
    public void A_missing_or_broken_template_fails_the_choice_and_leaves_the_way_free()
    {
        using var test = DialogStage.Create();
        var resources = test.Engine.Resources;
        // A text asset under the template's path cannot serve as a template and counts as missing,
        // while a bare view without its bindings counts as invalid.
        resources.Register("Quillmere/Update/UpdateErrorDialog", () => new TextAsset(""));
        resources.RegisterTemplate("Quillmere/Update/AccountDialog", () => new SceneObject("Bare").Add<UpdateDialogView>().Owner);
        // Both failures run in turn on one stage, so the second reaches its own error only if the
        // first has released the queue.
        string FailureOf(UpdateDialogKind kind) =>
            Assert.Throws<InvalidOperationException>(() => test.Await(ChooseAsync(kind, "", "", "Yes", "", default))).Message;

        Assert.Equal("update_dialog_prefab_missing:UpdateErrorDialog", FailureOf(Error));
        Assert.Equal("update_dialog_prefab_invalid:AccountDialog", FailureOf(Account));
        Assert.Contains("update_dialog_prefab_bindings_missing", test.Output.ToString());
        Assert.False(IsVisible);
    }

    private void Alice() => heard.Add("Alice");

    private void Bob() => heard.Add("Bob");

    private void Dismissed() => heard.Add("dismissed");
}
