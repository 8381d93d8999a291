/*
 * Compares the platform's own SHA-256 with the system's over a range of input lengths, and with
 * one fixed digest that depends on neither implementation.
 */
using System.Text;
using Popforge.Platform.App;
using Xunit;

namespace Popforge.Platform.Tests.App;

public sealed class Sha256Tests
{
    // Lengths around the block edges (55, 56, 63, 64, 119, 120 …) are where the padding goes wrong.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    public void DigestEqualsTheSystemsSha256(int length)
    {
        // 55 bytes plus the 0x80 byte and the 8-byte length fill one 64-byte block exactly; 56
        // bytes need a second block.
        var data = new byte[length];
        // The length is the seed, so a failing case repeats with the same bytes.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Fact]
    public void KnownDigestOfAbc()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes("abc"))));
    }
}
