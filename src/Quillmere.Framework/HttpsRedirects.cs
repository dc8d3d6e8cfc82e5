namespace Quillmere.Framework;

/// <summary>
/// Follows the redirects of a GET to https on any host, as a store or a content network sends them, and never to plain http. The
/// request's headers go along, so it is only for a download that carries no secret and whose bytes are proven once they are here.
/// </summary>
public sealed class HttpsRedirects(SocketsHttpHandler inner) : FollowedRedirects(inner)
{
    protected override bool MayFollow(Uri asked, Uri next) => next.Scheme == Uri.UriSchemeHttps;
}
