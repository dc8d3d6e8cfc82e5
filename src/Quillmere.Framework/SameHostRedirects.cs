using System.Net;

namespace Quillmere.Framework;

/// <summary>
/// Follows the redirects of a GET for as long as they stay on the host that was asked. Callers check a URL before they request it, and
/// an answer must not lead them past that check or carry their headers elsewhere. Any other redirect is returned as the answer.
/// </summary>
public sealed class SameHostRedirects : DelegatingHandler
{
    private const int MaxHops = 5;

    public SameHostRedirects(SocketsHttpHandler inner)
        : base(inner) => inner.AllowAutoRedirect = false;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        for (var hops = 0; ; hops++)
        {
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (hops == MaxHops || request.Method != HttpMethod.Get || NextStop(request.RequestUri!, response) is not { } next)
                return response;
            response.Dispose();
            request.RequestUri = next;
        }
    }

    private static Uri? NextStop(Uri asked, HttpResponseMessage response) =>
        response.StatusCode is HttpStatusCode.Moved or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect
        && Uri.TryCreate(asked, response.Headers.Location, out var next)
        && next.Host == asked.Host
        && ((next.Scheme, next.Port) == (asked.Scheme, asked.Port) || (asked.Scheme, next.Scheme) is ("http", "https"))
            ? next
            : null;
}
