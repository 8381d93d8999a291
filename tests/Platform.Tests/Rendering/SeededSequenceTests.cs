using Xunit;

namespace Popforge.Platform.Tests.Rendering;

public sealed class SeededSequenceTests
{
    // A burst reseeds its generator in place; it must draw what a new seeded System.Random draws, or the
    // effects would look different from before.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(12345)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-987654321)]
    public void ReseededItDrawsTheSequenceOfANewSeededRandom(int seed)
    {
        var sequence = new SeededSequence(seed ^ 0x5a5a);
        for (int round = 0; round < 3; round++)
        {
            sequence.Reseed(seed);
            var reference = new Random(seed);
            for (int i = 0; i < 500; i++)
            {
                if (i % 7 == 3) Assert.Equal(reference.Next(), sequence.Next());
                else Assert.Equal(reference.NextDouble(), sequence.NextDouble());
            }
        }
    }
}
