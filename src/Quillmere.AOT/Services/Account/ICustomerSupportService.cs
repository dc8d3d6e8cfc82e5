namespace Quillmere.AOT.Services;

/// <summary>The host's customer support. Each operation answers whether the call was accepted.</summary>
public interface ICustomerSupportService
{
    bool IsSupported { get; }
    bool IsConfigured { get; }
    bool IsInitialized { get; }

    bool Initialize();

    bool Login(string? playerId);

    bool Login(string? playerId, string? channelUid, string? openid);

    bool Login(string? playerId, string? channelUid, string? openid, string? nickname);

    bool UpdateNickname(string? playerId, string? nickname);

    bool Open();

    void Logout();
}
