using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>Support on the desktop is a web page. It is told nothing about the player, so signing in to it is always refused.</summary>
/// <param name="url">Without an http or https URL, support is unavailable.</param>
internal sealed class SupportPage(string? url, HostServices host) : IHostSupport
{
    public const string UrlVariable = "QUILLMERE_SUPPORT_URL";

    private bool initialized;

    public bool IsConfigured => RuntimeContentUrlResolver.IsAbsoluteHttpUrl(url);

    public SupportState State =>
        !IsConfigured ? SupportState.Unavailable : initialized ? SupportState.Ready : SupportState.NotInitialized;

    public SupportState Initialize()
    {
        initialized = true;
        return State;
    }

    public bool Open()
    {
        if (State != SupportState.Ready || host.System is not { } system)
            return false;

        system.OpenUrl(url!);
        return true;
    }

    public bool Login(string playerId, string channelUid, string openid) => false;

    public bool Login(string playerId, string channelUid, string openid, string nickname) => false;

    public bool UpdateNickname(string playerId, string nickname) => false;

    public void Logout() { }
}
