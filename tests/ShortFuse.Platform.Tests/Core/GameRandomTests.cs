/*
 * Checks that GameRandom is repeatable: equal seeds give equal sequences, and one seed's first
 * numbers are pinned.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class GameRandomTests
{
    [Fact]
    public void A_seed_gives_the_same_numbers_again_and_within_their_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(7);
        // Starting from another seed shows that Reset replaces the whole state.
        b.Reset(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(-3, 4);
            Assert.Equal(n, b.Range(-3, 4));
            // The upper bound is exclusive, so Range(-3, 4) gives at most 3; equal bounds simply
            // return that bound.
            Assert.InRange(n, -3, 3);
            float v = a.Value;
            Assert.Equal(v, b.Value);
            Assert.True(v is >= 0f and < 1f, $"{v}");
        }
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(42, a.Seed);
    }

    [Fact]
    public void The_numbers_of_a_seed_never_change_between_versions_so_old_recordings_still_replay()
    {
        var r = new GameRandom(1);

        // SplitMix64 from seed 1, whose first output is 0x910a2dec89025cc1.
        Assert.Equal(new[] { 65, 19, 90, 35 }, new[] { r.Range(0, 100), r.Range(0, 100), r.Range(0, 100), r.Range(0, 100) });
    }
}
