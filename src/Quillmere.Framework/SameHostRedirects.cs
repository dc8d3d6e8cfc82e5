namespace Quillmere.Framework;

/// <summary>
/// Follows the redirects of a GET for as long as they stay on the host that was asked. Callers check a URL before they request it, and
/// an answer must not lead them past that check or carry their headers elsewhere.
/// </summary>
public sealed class SameHostRedirects(SocketsHttpHandler inner) : FollowedRedirects(inner)
{
    protected override bool MayFollow(Uri asked, Uri next) =>
        next.Host == asked.Host
        && ((next.Scheme, next.Port) == (asked.Scheme, asked.Port) || (asked.Scheme, next.Scheme) is ("http", "https"));
}
