/*
 * Checks hashing of a stream and recognition of a SHA-256 digest in text form.
 */
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Tests.HotUpdate;

public class HashUtilityTests
{
    [Fact]
    public void A_stream_is_hashed_from_its_current_position() => Assert.Equal(
        "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
        HashUtility.ComputeSha256(new MemoryStream("--abc"u8.ToArray()) { Position = 2 }));

    /// <summary>
    /// Only ASCII counts, so the Arabic digit fails although Unicode calls it a digit; the trailing
    /// line break makes 65 characters.
    /// </summary>
    [Theory]
    [InlineData("F", true)]
    [InlineData("", false)]
    [InlineData("g", false)]
    [InlineData("٣", false)]
    [InlineData("ff", false)]
    [InlineData("f\n", false)]
    public void A_digest_is_exactly_64_hexadecimal_digits(string after63Digits, bool expected) =>
        Assert.Equal(expected, HashUtility.IsSha256(new string('a', 63) + after63Digits));
}
