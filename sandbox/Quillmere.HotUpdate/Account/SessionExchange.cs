/*
 * Sends the login provider's session to the game's backend and keeps the player account that comes
 * back. ExchangeAsync sorts the answer into a retryable failure, a final rejection or a success,
 * and only a success sets Player. The JSON is handled by source-generated code.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.AOT.Backend;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;

namespace Quillmere.HotUpdate.Account;

/// <summary>
/// Both values are required when the answer is read: a missing or null one throws instead of
/// leaving a half-filled account.
/// </summary>
internal sealed record PlayerAccount(string AccountId, string DisplayName);

/// <summary>Trades the login provider's session for the game's own account. The session is a secret: it is sent, never logged.</summary>
internal sealed partial class SessionExchange(IBackendHttpTransport transport, BackendRuntimeConfig backend)
    : IPlatformSessionExchangeService
{
    /// <summary>Set by a successful exchange.</summary>
    public PlayerAccount? Player { get; private set; }

    public async Task<PlatformSessionExchangeResult> ExchangeAsync(PlatformSessionExchangeRequest request, CancellationToken ct)
    {
        // Cancelling ends only this wait. The token is not handed to the transport, so the request
        // itself may still run on.
        var response = await transport.SendAsync(BuildRequest(request)).WaitAsync(ct);
        // These may pass with time, so the same session can be tried again: 503 is retryable,
        // while 401 falls through to the rejection below. Zero is no HTTP status and is treated
        // like an unavailable backend.
        if (response.StatusCode is 0 or 408 or 429 or >= 500)
            return PlatformSessionExchangeResult.Failed(StartupRetryReasonCodes.BackendUnavailable, retryable: true);
        if (!response.IsSuccessStatusCode)
            return PlatformSessionExchangeResult.Failed("sessionRejected", retryable: false);

        // An answer that cannot be read throws, which the launcher turns into a retryable failure.
        Player = JsonSerializer.Deserialize(response.Body, Messages.Default.PlayerAccount) ?? throw new JsonException("No account.");
        return new PlatformSessionExchangeResult(Succeeded: true, ErrorCode: "", Retryable: false);
    }

    private BackendHttpRequest BuildRequest(PlatformSessionExchangeRequest request) => new(
        "POST",
        $"{backend.ApiBaseUrl}/v1/session",
        JsonSerializer.SerializeToUtf8Bytes(new Question(request.ProviderCode, request.OpaqueProviderSession), Messages.Default.Question),
        new Dictionary<string, string> { ["Content-Type"] = "application/json" },
        backend.TimeoutSeconds);

    /// <summary>
    /// The web defaults write the names in camel case, so the body holds "provider" and
    /// "providerSession". Renaming a parameter changes what the backend receives.
    /// </summary>
    private readonly record struct Question(string Provider, string ProviderSession);

    [JsonSourceGenerationOptions(
        JsonSerializerDefaults.Web, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
    [JsonSerializable(typeof(Question))]
    [JsonSerializable(typeof(PlayerAccount))]
    private sealed partial class Messages : JsonSerializerContext;
}
