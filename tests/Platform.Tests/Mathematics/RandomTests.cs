/*
 * Pins down the engine's static random generator: repeatable sequences per seed, and the bounds of
 * its integer and float ranges. The generator's state is shared, so tests that draw many values
 * seed it first.
 */
namespace Platform.Tests.Mathematics;

public class RandomTests
{
    [Fact]
    public void InitState_RepeatsTheSameSequence_ForTheSameSeed()
    {
        Random.InitState(42);
        var first = Draw();
        Random.InitState(7);
        var other = Draw();
        // Seeding again after another sequence was drawn shows that InitState resets the state and
        // does not continue from it.
        Random.InitState(42);

        Assert.Equal(first, Draw());
        Assert.NotEqual(first, other);
        Assert.Equal(42, Random.seed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 200)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void RangeInt_StaysWithinMinimumAndExclusiveMaximum(int min, int max)
    {
        Random.InitState(1);
        var sawMin = false;
        for (var i = 0; i < 20_000; i++)
        {
            var v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
        }

        // The cast to long matters for the full int range, where max - min would overflow to -1. A
        // range of 100 values must hit its minimum within 20,000 draws, while 4,294,967,295 values
        // cannot be expected to.
        Assert.True(sawMin || (long)max - min > 1000, "small ranges reach their minimum");
    }

    [Fact]
    public void RangeInt_GivesTheMinimum_WhenTheRangeIsEmpty()
    {
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 3));
    }

    [Fact]
    public void RangeFloat_IncludesBothBounds()
    {
        Random.InitState(3);
        for (var i = 0; i < 20_000; i++)
        {
            Assert.InRange(Random.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(Random.value, 0f, 1f);
        }
    }

    private static int[] Draw()
    {
        var values = new int[16];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = Random.Range(0, 1000);
        }

        return values;
    }
}
