namespace Quillmere.AOT.HotUpdate;

/// <summary>A body announced or brought more bytes than its reader allows. No more than the limit and one byte were read of it.</summary>
public sealed class ByteLimitExceededException(string source, long limit)
    : IOException($"{source} exceeds the limit of {limit} bytes")
{
    public long Limit { get; } = limit;

    /// <summary>Finds the refusal behind a loader's own failure.</summary>
    public static ByteLimitExceededException? Behind(Exception? failure) => failure?.GetBaseException() as ByteLimitExceededException;

    /// <summary>
    /// The bytes of a whole load, unless they are longer than the limit. A negative limit is 0. No bytes (null) pass unchanged: what
    /// they mean is the caller's to say.
    /// </summary>
    internal static byte[] Within(byte[] bytes, string source, long maxBytes)
    {
        var limit = Math.Max(0, maxBytes);
        return bytes is { LongLength: var length } && length > limit ? throw new ByteLimitExceededException(source, limit) : bytes;
    }
}
