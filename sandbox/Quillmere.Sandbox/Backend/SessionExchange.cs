/*
 * Answers a login by reading the account straight out of the session text, with no lookup. A body
 * without both fields gets 400, another provider or an unmatched session gets 401, and the rest
 * get a session for the matched account.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Quillmere.Sandbox.Backend;

/// <summary>Turns a session of the sandbox's login provider into a game account. Such a session is no secret.</summary>
internal static partial class SessionExchange
{
    private const string Provider = "unionsdk";

    /// <summary>
    /// The account starts with a lowercase letter and ends at the next colon: 'sandbox:tester-2:x'
    /// gives 'tester-2', while 'sandbox:2tester:x' does not match.
    /// </summary>
    [GeneratedRegex(@"\Asandbox:(?<account>[a-z][a-z0-9-]*):")]
    private static partial Regex SandboxSession { get; }

    public static async Task AnswerAsync(HttpContext context)
    {
        if (await context.PeekBodyAsync<Request>() is not { Provider: not null, ProviderSession: not null } request)
            await context.AnswerAsync(new { ErrorCode = "badRequest" }, StatusCodes.Status400BadRequest);
        else if (request.Provider == Provider && SandboxSession.Match(request.ProviderSession) is { Success: true } session)
            await context.AnswerAsync(Answers.Session(session.Groups["account"].Value));
        else
            await context.AnswerAsync(new { ErrorCode = "sessionRejected" }, StatusCodes.Status401Unauthorized);
    }

    private sealed record Request(string? Provider, string? ProviderSession);
}
