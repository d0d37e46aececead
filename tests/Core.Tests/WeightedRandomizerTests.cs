/*
 * Exercises WeightedRandomizer, which keeps a running total of the weights in AdjustedWeight and
 * picks an entry by a draw against the last total. The draws come from the shared Rng, which the
 * constructor reseeds unless its seed is 0. The tests therefore look at the picks and also at how
 * far that generator has moved.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.WeightedRandomization;

namespace Core.Tests;

public sealed class WeightedRandomizerTests : EngineTest
{
    [Fact]
    public void Empty_randomizer_gives_defaults()
    {
        var randomizer = new WeightedRandomizer<string>(4, 0);
        // With no entries the pick is default(T), which is null for a string, and an unknown value
        // weighs 0.
        Assert.Null(randomizer.GetRandom());
        Assert.Equal(0, randomizer.GetWeight("a"));
    }

    [Fact]
    public void Running_totals_and_proportional_picks()
    {
        var randomizer = new WeightedRandomizer<char>(4, 77);
        randomizer.AddOrUpdateValue('A', 1);
        randomizer.AddOrUpdateValue('Z', 0);
        randomizer.AddOrUpdateValue('B', 3);
        // Z adds nothing, so its total equals A's and no part of the range belongs to it.
        Assert.Equal(new[] { 1f, 1f, 4f }, randomizer.ElementList.Select(e => e.AdjustedWeight));

        var counts = new Dictionary<char, int> { ['A'] = 0, ['B'] = 0, ['Z'] = 0 };
        // The weights 1 and 3 give A a quarter of 4000 draws, about 1000, and B about 3000; the
        // ranges below allow 200 either way.
        for (int i = 0; i < 4000; i++) counts[randomizer.GetRandom()]++;
        Assert.Equal(0, counts['Z']);
        Assert.InRange(counts['A'], 800, 1200);
        Assert.InRange(counts['B'], 2800, 3200);
    }

    [Fact]
    public void Updating_a_value_keeps_its_place_and_moves_later_totals()
    {
        var randomizer = new WeightedRandomizer<string>(2, 0);
        randomizer.AddOrUpdateValue("a", 1);
        randomizer.AddOrUpdateValue("b", 3);
        // The weight is replaced, not added to: a becomes 5 and b's total is computed again as 5 +
        // 3 = 8.
        randomizer.AddOrUpdateValue("a", 5);
        Assert.Equal(new[] { "a", "b" }, randomizer.ElementList.Select(e => e.Value));
        Assert.Equal(new[] { 5f, 8f }, randomizer.ElementList.Select(e => e.AdjustedWeight));
        Assert.Equal(5, randomizer.GetWeight("a"));

        // null is accepted as a value, and the second call updates the same entry, so the count
        // ends at 3 and not 4.
        randomizer.AddOrUpdateValue(null!, 2);
        randomizer.AddOrUpdateValue(null!, 4);
        Assert.Equal(3, randomizer.ElementList.Count);
        Assert.Equal(4, randomizer.GetWeight(null!));
    }

    [Fact]
    public void All_zero_weights_cleared_lists_and_negative_totals_give_the_default()
    {
        // int? makes the default null, which cannot be mistaken for a stored number.
        var randomizer = new WeightedRandomizer<int?>(2, 0);
        randomizer.AddOrUpdateValue(1, 0);
        randomizer.AddOrUpdateValue(2, 0);
        Assert.Null(randomizer.GetRandom());

        randomizer.AddOrUpdateValue(1, 5);
        randomizer.ClearElementList();
        // the pick still costs its one draw, from the total of the last recomputation
        Rng.InitState(9);
        Assert.Null(randomizer.GetRandom());
        // A twin generator with the same seed throws away one draw below 5, the total before
        // clearing. The next numbers match only if GetRandom used up exactly that draw.
        var expected = new Random(9);
        expected.Next(0, 5);
        Assert.Equal(expected.Next(0, 1000), Rng.Range(0, 1000));
        Assert.Equal(0, randomizer.GetWeight(1));

        // The total is now -4, which leads to the default and not to an exception.
        randomizer.AddOrUpdateValue(3, -4);
        Assert.Null(randomizer.GetRandom());
    }

    [Fact]
    public void A_seed_of_zero_leaves_the_shared_generator_alone_and_equal_seeds_repeat()
    {
        // If the constructor call with seed 0 touched the generator, the next number would no
        // longer be the first one of seed 5.
        Rng.InitState(5);
        int expected = new Random(5).Next(0, 1000);
        _ = new WeightedRandomizer<int>(1, 0);
        Assert.Equal(expected, Rng.Range(0, 1000));

        // Each call seeds the shared generator with 42 again, which is what makes the second list
        // repeat the first.
        List<int> Picks()
        {
            var r = new WeightedRandomizer<int>(3, 42);
            r.AddOrUpdateValue(1, 2);
            r.AddOrUpdateValue(2, 5);
            r.AddOrUpdateValue(3, 1);
            return Enumerable.Range(0, 50).Select(_ => r.GetRandom()).ToList();
        }
        Assert.Equal(Picks(), Picks());
    }

    [Fact]
    public void Totals_beyond_float_precision_are_rounded()
    {
        var randomizer = new WeightedRandomizer<int>(2, 0);
        // 2^24 is where float stops holding every whole number: adding 1 rounds back to
        // 16,777,216.
        randomizer.AddOrUpdateValue(1, 16_777_216);
        randomizer.AddOrUpdateValue(2, 1);
        Assert.Equal(16_777_216f, randomizer.ElementList[1].AdjustedWeight);
    }

    [Fact]
    public void Negative_room_is_an_argument_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new WeightedRandomizer<int>(-1, 0));
    }
}
