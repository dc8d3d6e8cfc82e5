namespace Quillmere.Framework.Hosting;

/// <summary>The host's customer support. Each operation answers whether it was accepted.</summary>
public interface IHostSupport
{
    bool IsConfigured { get; }

    SupportState State { get; }

    SupportState Initialize();

    bool Login(string playerId, string channelUid, string openid);

    bool Login(string playerId, string channelUid, string openid, string nickname);

    bool UpdateNickname(string playerId, string nickname);

    bool Open();

    void Logout();
}

public enum SupportState
{
    Unavailable = 0,
    NotInitialized = 1,
    Initializing = 2,
    Ready = 3,
}
