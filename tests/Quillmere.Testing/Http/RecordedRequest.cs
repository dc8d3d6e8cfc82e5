using Microsoft.AspNetCore.Http;

namespace Quillmere.Testing;

/// <param name="Query">With its "?", or empty.</param>
/// <param name="Headers">Looked up ignoring case.</param>
public sealed record RecordedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Range => Headers.GetValueOrDefault("Range");

    internal static async Task<RecordedRequest> ReadAsync(HttpRequest request)
    {
        var headers = request.Headers.ToDictionary(pair => pair.Key, pair => pair.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        return new(request.Method, request.Path.Value ?? "", request.QueryString.Value ?? "", headers, await PeekBodyAsync(request));
    }

    private static async Task<string> PeekBodyAsync(HttpRequest request)
    {
        request.EnableBuffering();
        using var reader = new StreamReader(request.Body, leaveOpen: true);
        var body = await reader.ReadToEndAsync();
        request.Body.Position = 0;
        return body;
    }
}
