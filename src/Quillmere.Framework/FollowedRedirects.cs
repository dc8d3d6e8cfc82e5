using System.Net;

namespace Quillmere.Framework;

/// <summary>Follows the redirects of a GET that its rule allows, at most five. Any other redirect is returned as the answer.</summary>
public abstract class FollowedRedirects : DelegatingHandler
{
    private const int MaxHops = 5;

    protected FollowedRedirects(SocketsHttpHandler inner)
        : base(inner) => inner.AllowAutoRedirect = false;

    protected abstract bool MayFollow(Uri asked, Uri next);

    protected sealed override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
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

    private Uri? NextStop(Uri asked, HttpResponseMessage response) =>
        response.StatusCode is HttpStatusCode.Moved or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect
        && Uri.TryCreate(asked, response.Headers.Location, out var next)
        && MayFollow(asked, next)
            ? next
            : null;
}
