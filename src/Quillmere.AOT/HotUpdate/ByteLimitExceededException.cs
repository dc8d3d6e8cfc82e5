namespace Quillmere.AOT.HotUpdate;

/// <summary>A body announced or brought more bytes than its reader allows. No more than the limit and one byte were read of it.</summary>
public sealed class ByteLimitExceededException(string source, long limit)
    : IOException($"{source} exceeds the limit of {limit} bytes")
{
    public long Limit { get; } = limit;

    /// <summary>Finds the refusal behind a loader's own failure.</summary>
    public static ByteLimitExceededException? Behind(Exception? failure) => failure?.GetBaseException() as ByteLimitExceededException;
}
