namespace Popforge.Platform.Effects;

/// <summary>
/// The number sequence of a seeded <see cref="System.Random"/> (the runtime's subtractive generator for an
/// explicit seed), in an object that can be seeded again in place: an effect that restarts its sequence at every
/// burst draws exactly the numbers a new seeded <see cref="System.Random"/> would, without making one.
/// </summary>
internal sealed class SeededSequence
{
    private readonly int[] state = new int[56];
    private int next;
    private int nextPrime;

    public SeededSequence(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reseed(int seed)
    {
        var s = state;
        Array.Clear(s);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
        next = 0;
        nextPrime = 21;
    }

    /// <summary>The next number in 0 ≤ x &lt; 1, as <see cref="System.Random.NextDouble"/> gives it.</summary>
    public double NextDouble() => Sample() * (1.0 / int.MaxValue);

    /// <summary>The next non-negative number below <see cref="int.MaxValue"/>, as <see cref="System.Random.Next()"/> gives it.</summary>
    public int Next() => Sample();

    private int Sample()
    {
        int a = next;
        if (++a >= 56) a = 1;
        int b = nextPrime;
        if (++b >= 56) b = 1;
        int value = state[a] - state[b];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        state[a] = value;
        next = a;
        nextPrime = b;
        return value;
    }
}
