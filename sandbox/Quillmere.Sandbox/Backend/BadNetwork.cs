/*
 * Damages or slows response bodies as they leave. ServeThroughAsync puts a pipe in place of the
 * response body: one task lets the normal handler write into it, while another reads it piece by
 * piece, passes each piece to a callback and sends it on. Corruption and throttling differ in that
 * callback.
 */
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;

namespace Quillmere.Sandbox.Backend;

/// <summary>What a bad network does to answers that left the server in good order.</summary>
internal static class BadNetwork
{
    /// <summary>
    /// A full piece of 16 KiB waits 16 / 96 of a second, about 0.17 s.
    /// </summary>
    private const int SlowBytesPerSecond = 96 * 1024;
    private static readonly TimeSpan SlowLatency = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Other files, manifests in JSON among them, pass untouched.
    /// </summary>
    public static Task CorruptAsync(HttpContext context, RequestDelegate serve) =>
        Path.GetExtension(context.SitePath()) is ".bytes" or ".bundle"
            ? ServeThroughAsync(context, serve, FlipLastByte)
            : serve(context);

    public static async Task ThrottleAsync(HttpContext context, RequestDelegate serve)
    {
        await Task.Delay(SlowLatency, context.RequestAborted);
        await ServeThroughAsync(context, serve, piece =>
            Task.Delay(TimeSpan.FromSeconds((double)piece.Length / SlowBytesPerSecond), context.RequestAborted));
    }

    private static Task FlipLastByte(byte[] piece)
    {
        // The length stays the same while the content differs. A piece is never empty, because the
        // relay stops at a read of zero.
        piece[^1] ^= 0xFF;
        return Task.CompletedTask;
    }

    private static async Task ServeThroughAsync(HttpContext context, RequestDelegate serve, Func<byte[], Task> beforeSending)
    {
        var body = new Pipe();
        var wire = context.Response.Body;
        context.Response.Body = body.Writer.AsStream();
        // Both must run together: the pipe holds its writer back once it is full, so a large file
        // served first would wait forever for a reader.
        await Task.WhenAll(FillAsync(), RelayAsync());
        context.Response.Body = wire;

        async Task FillAsync()
        {
            // Disposing the stream completes the pipe, which is how the relay learns that the body
            // has ended.
            await using var _ = body.Writer.AsStream();
            await serve(context);
        }

        async Task RelayAsync()
        {
            await using var source = body.Reader.AsStream();
            var buffer = new byte[16 * 1024];
            while (await source.ReadAsync(buffer, context.RequestAborted) is > 0 and var count)
            {
                var piece = buffer[..count];
                await beforeSending(piece);
                await wire.WriteAsync(piece, context.RequestAborted);
            }
        }
    }
}
