/*
 * Shows a list of game servers and returns the tester's choice as a task. ShowAsync instantiates
 * the template, Fill checks its bindings and makes a button for each server, and Select completes
 * the task and destroys the picker. Cancellation is polled in OnUpdate, and destruction from
 * elsewhere cancels the task, so a caller is not left waiting on a picker that is gone.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using static Quillmere.AOT.Boot.StartupAccessDirectory;

namespace Quillmere.AOT.UI.Loading;

/// <summary>Lets a tester choose the game server, and in the editor profile whom to act as. It is not localized.</summary>
public sealed class StartupAccessServerSelectionView : Component
{
    public const string ResourcePath = "Quillmere/Loading/StartupAccessServerSelection";

    public Label? title;
    public Label? information;
    public UiRect? serverContainer;
    public Button? serverTemplate;
    public TextField? editorDeviceId;
    public TextField? editorPlayerId;
    public Button? closeButton;

    /// <summary>
    /// Continuations run asynchronously, so the awaiting code does not run inside Select before the
    /// picker is destroyed.
    /// </summary>
    private readonly TaskCompletionSource<Choice> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationToken lifetime;
    private bool asksForIdentity;

    public static Task<Choice> ShowAsync(Route route, string? lastServerId, string? previousDeviceId, CancellationToken cancellation) =>
        ShowAsync(route, lastServerId, previousDeviceId, previousPlayerId: "", cancellation);

    /// <summary>The task ends with a choice or as cancelled; a missing or incomplete template is thrown by the call itself.</summary>
    public static Task<Choice> ShowAsync(
        Route route, string? lastServerId, string? previousDeviceId, string? previousPlayerId, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        var picker = Engine.Current.Resources.Load<Template>(ResourcePath)?.Instantiate() ?? throw new Failure(Failure.PickerMissing);
        try
        {
            // A scene load would otherwise destroy the picker and so cancel the choice.
            picker.KeepAcrossScenes();
            var view = picker.Get<StartupAccessServerSelectionView>() ?? throw new Failure(Failure.PickerMissing);
            view.lifetime = cancellation;
            view.Fill(route, lastServerId, previousDeviceId, previousPlayerId);
            return view.completion.Task;
        }
        catch
        {
            // The picker survives scene loads, so a half-filled one has to be removed here.
            picker.Destroy();
            throw;
        }
    }

    protected override void OnUpdate()
    {
        // TrySetCanceled fails once a choice is made, so only the first outcome destroys the
        // picker.
        if (lifetime.IsCancellationRequested && completion.TrySetCanceled(lifetime))
            Owner.Destroy();
    }

    protected override void OnDestroy() => completion.TrySetCanceled();

    private void Fill(Route route, string? lastServerId, string? previousDeviceId, string? previousPlayerId)
    {
        if (title is null || information is null || serverContainer is null || serverTemplate is null || closeButton is null)
            throw new Failure(Failure.PickerInvalid);

        // Set before the fields are filled, because FillIdentityField and Typed both depend on it.
        asksForIdentity = route.accessProfile == Editor;
        if (asksForIdentity && (editorDeviceId is null || editorPlayerId is null))
            throw new Failure("access_selection_editor_identity_fields_missing");

        title.Text = asksForIdentity ? "选择 Editor 服务器" : "选择 QA 服务器";
        information.Text = "请选择要连接的游戏服务器";
        FillIdentityField(editorDeviceId, previousDeviceId);
        FillIdentityField(editorPlayerId, previousPlayerId);

        serverTemplate.Owner.ActiveSelf = false;
        foreach (var server in InListOrder(route))
            FillServerButton(serverTemplate.Owner.Copy(serverContainer.Owner), server, lastServerId);

        // The button has to be bound, but it stays hidden: the picker ends by a choice, by
        // cancellation or by being destroyed.
        closeButton.Owner.ActiveSelf = closeButton.Interactable = false;
    }

    private void FillIdentityField(TextField? field, string? previous)
    {
        field?.Owner.ActiveSelf = asksForIdentity;
        if (asksForIdentity)
            field?.Text = previous ?? "";
    }

    private void FillServerButton(SceneObject row, Server server, string? lastServerId)
    {
        (row.Name, row.ActiveSelf) = ($"Server_{server.serverId}", true);
        var button = row.Get<Button>()!;
        button.Interactable = server.IsOpen;
        button.Clicked += () => Select(server);

        // Rich text is off so that markup in a server name appears as plain characters.
        if (row.GetAllInTree<Label>(includeInactive: true).FirstOrDefault() is { } label)
            (label.RichText, label.Text) = (false, Caption(server, lastServerId, label.Font));
    }

    private void Select(Server server)
    {
        var playerId = Typed(editorPlayerId);
        // A player id wins over a device id: with both typed, the device id is passed on as empty.
        var deviceId = playerId == "" ? Typed(editorDeviceId) : "";
        // The result is set before Destroy, since OnDestroy would otherwise cancel the task first.
        // IsOpen is read again because the server may have closed since the button was filled.
        if (server.IsOpen && completion.TrySetResult(new Choice(server, deviceId, playerId)))
            Owner.Destroy();
    }

    private string Typed(TextField? field) => asksForIdentity && field is not null ? field.Text.Trim() : "";

    /// <summary>
    /// A null list gives no rows and null entries are skipped. Equal sort orders fall back to the
    /// id, so the order is stable: b and a at 1 with c at 0 give c, a, b.
    /// </summary>
    private static IEnumerable<Server> InListOrder(Route route) =>
        (route.servers ?? []).OfType<Server>()
            .OrderBy(server => server.sortOrder)
            .ThenBy(server => server.serverId, StringComparer.Ordinal);

    /// <summary>
    /// The id stands in when the name is null or the font cannot draw it. The marks add up, so a
    /// closed server "s1" without a name, used last time, reads "s1（维护中） · 上次".
    /// </summary>
    private static string Caption(Server server, string? lastServerId, Font font) => string.Concat(
        server.name is { } name && font.CanDraw(name) ? name : server.serverId,
        server.IsOpen ? "" : "（维护中）",
        server.serverId == lastServerId ? " · 上次" : "",
        server.recommended ? " · 推荐" : "");

    /// <summary>At most one of the two ids is set, and only in the editor profile.</summary>
    public sealed record Choice(Server Server, string? DeviceId, string? PlayerId)
    {
        /// <summary>
        /// Replaces the property the record would generate, so that null becomes empty and readers
        /// need no null check.
        /// </summary>
        public string DeviceId { get; } = DeviceId ?? "";

        public string PlayerId { get; } = PlayerId ?? "";
    }
}
