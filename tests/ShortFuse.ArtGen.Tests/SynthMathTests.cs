/*
 * Compares the generator's own maths with the runtime's Math functions, and its note names with
 * known pitches, each within a stated tolerance.
 */
using ShortFuse.ArtGen.Audio;

namespace ShortFuse.ArtGen.Tests;

public class SynthMathTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(-2.0)]
    [InlineData(3.14159)]
    [InlineData(100.25)]
    [InlineData(-1234.5)]
    public void Own_sine_matches_the_runtime_one(double x)
    {
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-9);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-9);
    }

    [Theory]
    [InlineData(-3.7)]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(5.5)]
    public void Own_powers_of_two_and_logarithms_match_the_runtime_ones(double x)
    {
        // The tolerance scales with the result, making it a relative error: at x = 5.5 the value
        // is about 45.25 and the allowance about 4.5e-11.
        Assert.Equal(Math.Pow(2, x), DetMath.Exp2(x), Math.Pow(2, x) * 1e-12);
        Assert.Equal(x, DetMath.Log2(DetMath.Exp2(x)), 1e-12);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("C#5", 554.3653)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("E2", 82.4069)]
    public void Note_names_give_equal_tempered_frequencies(string note, double hz)
    {
        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(hz, Sequencer.Frequency(note), 3);
    }
}
