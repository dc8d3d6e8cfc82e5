using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Quillmere.Sandbox.Backend;

internal static class HttpContextExtensions
{
    /// <summary>The path that was asked for, relative to the web root.</summary>
    public static string SitePath(this HttpContext context) => context.Request.Path.Value?.TrimStart('/') ?? "";

    public static Task AnswerAsync(this HttpContext context, object document, int status = StatusCodes.Status200OK) =>
        Results.Json(document, Json.Options, statusCode: status).ExecuteAsync(context);

    /// <summary>The request's JSON body, or null if it is not a <typeparamref name="T"/>. It can be read again afterwards.</summary>
    public static async Task<T?> PeekBodyAsync<T>(this HttpContext context) where T : class
    {
        context.Request.EnableBuffering();
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(context.Request.Body, Json.Options, context.RequestAborted);
        }
        catch (JsonException)
        {
            return null;
        }
        finally
        {
            context.Request.Body.Position = 0;
        }
    }
}
