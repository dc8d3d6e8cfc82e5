/*
 * Forwards each support request to the host's support object, which is looked up anew for every
 * call, so nothing is cached here. Call is the shared path: it runs the request, and turns a
 * missing support object or an exception into a logged error and false. Player ids and names are
 * trimmed first, and a blank required one ends the request before the host is reached.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform;

/// <summary>Customer support through the host. No failure reaches the caller: it is logged and answered with false.</summary>
public sealed class AIHelpAndroidCustomerSupportService : ICustomerSupportService
{
    public bool IsSupported => true;

    public bool IsConfigured => Call("isConfigured", host => host.IsConfigured);

    public bool IsInitialized => Call("getState", host => host.State == SupportState.Ready);

    /// <summary>
    /// Without an activity the host is not asked at all. Initializing counts as success, so true
    /// here does not yet mean that IsInitialized is true.
    /// </summary>
    public bool Initialize() => Call(
        "initialize",
        host => Engine.Current.Host.Activity is not null && host.Initialize() is SupportState.Initializing or SupportState.Ready);

    public bool Login(string? playerId) => Login(playerId, "", "");

    /// <summary>
    /// A blank player id gives false with nothing logged; a null channelUid or openid is passed on
    /// as empty text.
    /// </summary>
    public bool Login(string? playerId, string? channelUid, string? openid) =>
        Trimmed(playerId) is not "" and var player && Call("login", host => host.Login(player, Trimmed(channelUid), Trimmed(openid)));

    public bool Login(string? playerId, string? channelUid, string? openid, string? nickname) =>
        Trimmed(playerId) is not "" and var player
        && Call("login", host => host.Login(player, Trimmed(channelUid), Trimmed(openid), Trimmed(nickname)));

    public bool UpdateNickname(string? playerId, string? nickname) =>
        (Trimmed(playerId), Trimmed(nickname)) is (not "" and var player, not "" and var name)
        && Call("updateNickname", host => host.UpdateNickname(player, name));

    public bool Open() => Call("open", host => host.Open());

    public void Logout() => Call("logout", host =>
    {
        // Call needs a result, so true is returned merely to fit its delegate.
        host.Logout();
        return true;
    });

    private static string Trimmed(string? text) => text?.Trim() ?? "";

    private static bool Call(string operation, Func<IHostSupport, bool> call)
    {
        try
        {
            // Thrown inside the try, so a missing support object takes the same path as a failing
            // call.
            return call(Engine.Current.Host.Support ?? throw new HostException("The host has no customer support."));
        }
        catch (Exception failure)
        {
            // The type alone: a message could quote the player's ids.
            Log.Error($"[AIHelp] {operation} failed: {failure.GetType().Name}");
            return false;
        }
    }
}
