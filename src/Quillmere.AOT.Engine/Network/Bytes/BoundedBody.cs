using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

/// <summary>
/// Reads a response's body whole, but never more than one byte past its limit, and not at all when it announces more. The blocks grow
/// with what really arrived, so a body costs its size once more at most while it is read; an announced length is taken at its word for
/// the first block, up to the largest block, which saves an honest body its last copy.
/// </summary>
internal sealed class BoundedBody
{
    private const int FirstBlockBytes = 64 * 1024;
    private const int LargestBlockBytes = 16 * 1024 * 1024;

    private readonly List<byte[]> full = [];
    private readonly string source;
    private readonly long maxBytes;
    private readonly long announced;
    private readonly Action<long, long> progress;
    private byte[] block;
    private int filled;
    private long total;

    private BoundedBody(string source, long maxBytes, long announced, Action<long, long> progress)
    {
        (this.source, this.maxBytes, this.announced, this.progress) = (source, maxBytes, announced, progress);
        block = new byte[announced > 0 ? Math.Min(announced, LargestBlockBytes) : Math.Min(FirstBlockBytes, maxBytes + 1)];
    }

    /// <exception cref="ByteLimitExceededException">The body announced or brought more than the limit.</exception>
    /// <exception cref="HttpRequestException">The connection failed while the body arrived.</exception>
    /// <param name="progress">Told the bytes so far and the announced total, or 0 for none, whenever more have arrived.</param>
    public static async Task<byte[]> ReadAsync(
        HttpResponseMessage response, long maxBytes, Action<long, long> progress, CancellationToken abort)
    {
        // The path alone: a query may carry what the console should not show.
        var source = $"The body of {response.RequestMessage?.RequestUri?.GetLeftPart(UriPartial.Path)}";
        var announced = response.Content.Headers.ContentLength ?? 0;
        if (announced > maxBytes)
            throw new ByteLimitExceededException(source, maxBytes);

        using var body = await response.Content.ReadAsStreamAsync(abort);
        return await new BoundedBody(source, maxBytes, announced, progress).ReadAsync(body, abort);
    }

    private async Task<byte[]> ReadAsync(Stream body, CancellationToken abort)
    {
        while (await ReadBlockAsync(body, NextSpace(), abort) is > 0 and var count)
        {
            filled += count;
            total += count;
            progress(total, announced);
            if (total > maxBytes)
                throw new ByteLimitExceededException(source, maxBytes);
        }

        return Join();
    }

    // Never asks for more than one byte past the limit.
    private Memory<byte> NextSpace()
    {
        if (filled == block.Length)
        {
            full.Add(block);
            // Past an announced length one byte is enough to see the end.
            var size = total == announced ? 1 : Math.Min(2L * block.Length, LargestBlockBytes);
            block = new byte[(int)Math.Min(size, maxBytes + 1 - total)];
            filled = 0;
        }

        return block.AsMemory(filled, (int)Math.Min(block.Length - filled, maxBytes + 1 - total));
    }

    private byte[] Join()
    {
        if (full.Count == 0 && filled == block.Length)
            return block;
        if (full.Count == 1 && filled == 0)
            return full[0];

        var bytes = new byte[total];
        var at = 0;
        foreach (var part in full)
        {
            part.CopyTo(bytes, at);
            at += part.Length;
        }

        block.AsSpan(0, filled).CopyTo(bytes.AsSpan(at));
        return bytes;
    }

    private static async ValueTask<int> ReadBlockAsync(Stream body, Memory<byte> block, CancellationToken abort)
    {
        try
        {
            return await body.ReadAsync(block, abort);
        }
        catch (IOException failure)
        {
            abort.ThrowIfCancellationRequested();
            throw new HttpRequestException(failure.Message, failure);
        }
    }
}
