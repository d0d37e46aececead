/*
 * Pins down the list, dictionary, text, JSON and pair helpers, including their answers to null,
 * empty and duplicate input. For the random helpers it checks how many numbers they draw, not
 * which ones, because an extra draw would shift whatever later uses the shared generator.
 * CountDraws does this by seeding Rng and a separate Random alike and finding where the two
 * sequences meet. The remaining tests call a helper directly and compare the result.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Extensions;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class CollectionHelperTests : EngineTest
{
    // Counts the shared generator's draws by finding its next value in a twin generator's sequence.
    private static int CountDraws(Action action)
    {
        // Both generators start from seed 1234, so this only works while Rng yields the same
        // sequence as Random. If the action draws once, the next shared value equals the twin's
        // second, and the loop returns 1. The first match wins, and 1000 draws without one raise
        // an error.
        Rng.InitState(1234);
        action();
        int next = Rng.Range(0, int.MaxValue);
        var twin = new Random(1234);
        for (int draws = 0; draws < 1000; draws++)
        {
            if (twin.Next(0, int.MaxValue) == next) return draws;
        }
        throw new InvalidOperationException("draw count not found");
    }

    [Fact]
    public void IsNullOrEmpty()
    {
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new List<int> { 1 }.IsNullOrEmpty());
    }

    [Fact]
    public void Shuffle_draws_n_minus_one_times_and_keeps_the_elements()
    {
        // A list of n items needs n - 1 swaps, since the last item left has nowhere to go; empty
        // and single lists draw nothing.
        Assert.Equal(0, CountDraws(() => new List<int>().Shuffle()));
        Assert.Equal(0, CountDraws(() => new List<int> { 1 }.Shuffle()));
        Assert.Equal(1, CountDraws(() => new List<int> { 1, 2 }.Shuffle()));
        var list = Enumerable.Range(0, 20).ToList();
        Assert.Equal(19, CountDraws(() => list.Shuffle()));
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
    }

    [Fact]
    public void Mixing_draws_n_plus_one_times_and_returns_the_same_list()
    {
        var empty = new List<string>();
        // The draw from [0, 0) yields 0 without advancing the engine's generator.
        Assert.Equal(0, CountDraws(() => Assert.Same(empty, GameHelper.MixStringList(empty))));
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // Five items cost six draws, one more than the list length. The helper also works in place
        // and hands back the list it was given.
        Assert.Equal(6, CountDraws(() => Assert.Same(list, GameHelper.MixElementList(list))));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.OrderBy(x => x));
    }

    [Fact]
    public void Random_item_picks_until_the_condition_holds_or_the_picks_run_out()
    {
        // A null or empty list gives the type's default, 0 or null, before any number is drawn.
        Assert.Equal(0, CountDraws(() => Assert.Equal(0, ((List<int>?)null).GetRandomItemInList(5, _ => true))));
        Assert.Equal(0, CountDraws(() => Assert.Null(new List<string>().GetRandomItemInList(5, _ => true))));

        var list = new List<int> { 10, 20, 30 };
        int asked = 0;
        Assert.Equal(1, CountDraws(() => list.GetRandomItemInList(4, _ => { asked++; return true; })));
        Assert.Equal(1, asked);

        // When the condition keeps failing, the four allowed picks are used up and an item from
        // the list is still returned, so a caller cannot take the result as proof that the
        // condition held.
        asked = 0;
        Assert.Equal(4, CountDraws(() => Assert.Contains(list.GetRandomItemInList(4, _ => { asked++; return false; }), list)));
        Assert.Equal(4, asked);

        // A limit of zero or less still makes one pick.
        Assert.Equal(1, CountDraws(() => list.GetRandomItemInList(0, _ => false)));
        Assert.Equal(1, CountDraws(() => list.GetRandomItemInList(-3, _ => false)));
    }

    [Fact]
    public void Range_adds_with_and_without_duplicates()
    {
        // AddRangeNoDuplicate appends without looking for equal items, so 2 appears twice.
        // AddRangeNoDuplicate2 skips values already in the target, including ones it has just
        // added, which is why { 3, 3 } adds a single 3.
        var target = new List<int> { 1, 2 };
        target.AddRangeNoDuplicate(new List<int> { 2, 3 });
        Assert.Equal(new[] { 1, 2, 2, 3 }, target);

        target = new List<int> { 1, 2 };
        target.AddRangeNoDuplicate2(new List<int> { 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, target);

        target = new List<int> { 1, 2 };
        target.AddRangeNoDuplicate2(new List<int> { 3, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, target);

        // The same list in both places gains one copy and ends.
        target = new List<int> { 1, 2 };
        target.AddRangeNoDuplicate(target);
        Assert.Equal(new[] { 1, 2, 1, 2 }, target);

        var error = Assert.Throws<ArgumentNullException>(() => target.AddRangeNoDuplicate(null!));
        // The exception carries no parameter name, so callers cannot rely on it to tell which
        // argument was null.
        Assert.Null(error.ParamName);
        Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).AddRangeNoDuplicate2(target));
    }

    /// <summary>
    /// Once the list has reached the bound, one item leaves from the front before the new one is
    /// appended. Only one goes: four items with bound 3 stay four. An empty list with bound 0 has
    /// nothing to drop and still takes the value, and a false flag leaves the list alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3, true, 4, new[] { 2, 3, 4 })]
    [InlineData(new[] { 1, 2, 3, 4 }, 3, true, 5, new[] { 2, 3, 4, 5 })]
    [InlineData(new[] { 1 }, 3, true, 2, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2 }, 3, false, 9, new[] { 1, 2 })]
    [InlineData(new int[0], 0, true, 7, new[] { 7 })]
    public void Bounded_append(int[] start, int bound, bool add, int value, int[] expected)
    {
        var list = start.ToList();
        list.AddValueToList(bound, add, value);
        Assert.Equal(expected, list);
        ((List<int>?)null).AddValueToList(bound, add, value); // absent list: ignored
    }

    [Fact]
    public void Dictionary_helpers()
    {
        var dict = new Dictionary<string, int> { ["a"] = 1 };
        // A taken key keeps its old value, and a null key or dictionary gives false instead of an
        // exception. AddOrUpdate further down does overwrite, and throws on a null key.
        Assert.True(dict.AddIfKeyNotPresent("b", 2));
        Assert.False(dict.AddIfKeyNotPresent("a", 9));
        Assert.False(dict.AddIfKeyNotPresent(null!, 9));
        Assert.False(((Dictionary<string, int>?)null).AddIfKeyNotPresent("x", 1));
        Assert.Equal(1, dict["a"]);

        Assert.True(dict.TryAddKey("c", 3));
        Assert.False(dict.TryAddKey("c", 4));
        Assert.False(((IDictionary<string, int>?)null).TryAddKey("x", 1));
        Assert.Equal(3, dict["c"]);

        dict.AddOrUpdate("a", 10);
        dict.AddOrUpdate("d", 4);
        Assert.Equal(10, dict["a"]);
        Assert.Equal(4, dict["d"]);
        Assert.Throws<ArgumentNullException>(() => dict.AddOrUpdate(null!, 1));

        // The key z is absent, so false here comes from the dictionary being read-only; the helper
        // does not let the failed write throw.
        IDictionary<string, int> readOnly = new System.Collections.ObjectModel.ReadOnlyDictionary<string, int>(dict);
        Assert.False(readOnly.AddIfKeyNotPresent("z", 1));
    }

    [Fact]
    public void Two_lists_pair_into_phrases()
    {
        var prefixes = new List<string> { "big", "red" };
        var suffixes = new List<string> { "rock", "gem", "ore" };
        List<string> phrases = GameHelper.MixTwoListString(prefixes, suffixes);

        // The number of phrases follows the prefixes, so the third suffix goes unused. The input
        // lists may come back reordered, so each pair is read from them after the call, and the
        // contents are compared sorted.
        Assert.Equal(2, phrases.Count);
        for (int i = 0; i < 2; i++) Assert.Equal(prefixes[i] + " " + suffixes[i], phrases[i]);
        Assert.Equal(new[] { "big", "red" }, prefixes.OrderBy(x => x));

        // Fewer suffixes than prefixes: the missing ones read as empty text.
        phrases = GameHelper.MixTwoListString(new List<string> { "a", "b" }, new List<string> { "x" });
        Assert.Equal(2, phrases.Count);
        Assert.Contains(phrases, p => p.EndsWith(" x", StringComparison.Ordinal));
        Assert.Contains(phrases, p => p.EndsWith(' '));
    }

    /// <summary>
    /// The result is not clamped: 15 in the range 0 to 10 maps to 150. The target range may also
    /// run downwards, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(0f, 0f, 10f, 100f, 0f, 100f)]
    public void Remap(float v, float f1, float t1, float f2, float t2, float expected)
    {
        Assert.Equal(expected, GameHelper.Remap(v, f1, t1, f2, t2), 4);
    }

    [Fact]
    public void Remap_of_an_empty_range_is_not_finite()
    {
        // The source range 1 to 1 has no width to divide by, and the helper does not guard against
        // it.
        Assert.False(float.IsFinite(GameHelper.Remap(5f, 1f, 1f, 0f, 10f)));
    }

    [Theory]
    [InlineData("abc.x.x", ".x", "abc.x")]
    [InlineData("abc", ".x", "abc")]
    [InlineData(".x", ".x", "")]
    public void TrimEnd_removes_one_trailing_occurrence(string source, string value, string expected)
    {
        Assert.Equal(expected, GameHelper.TrimEnd(source, value));
    }

    [Serializable]
    public sealed class Row
    {
        public int id;
        public string name = "";
    }

    [Fact]
    public void Json_round_trip_keeps_the_items_in_order()
    {
        // The ids run 2, 1 so that any sorting on the way would show.
        var rows = new List<Row> { new() { id = 2, name = "b" }, new() { id = 1, name = "a" } };
        string json = GameHelper.ToJson(rows);
        Assert.StartsWith("{\"Items\":[", json);
        List<Row> back = GameHelper.FromJson<Row>(json);
        Assert.Equal(new[] { 2, 1 }, back.Select(r => r.id));
        Assert.Equal(new[] { "b", "a" }, back.Select(r => r.name));

        Assert.Contains("\n", GameHelper.ToJson(rows, true));
        Assert.Equal(new[] { 3, 4 }, GameHelper.FromJson<int>(GameHelper.ToJson(new List<int> { 3, 4 }, false)));
        // Blank text and an object without Items both give an empty list, while broken JSON and
        // null throw, so a caller can tell missing data from damaged data.
        Assert.Empty(GameHelper.FromJson<int>(""));
        Assert.Empty(GameHelper.FromJson<int>("  "));
        Assert.Empty(GameHelper.FromJson<int>("{}"));
        Assert.ThrowsAny<Exception>(() => GameHelper.FromJson<int>("[1,2"));
        Assert.Throws<ArgumentNullException>(() => GameHelper.FromJson<int>(null!));
    }

    [Fact]
    public void Pairs_hold_key_and_value_and_serialise_their_private_fields()
    {
        // 1L << 40 is 1099511627776, too big for an int, so a narrowed value would be noticed. The
        // JSON names come from the private fields, so renaming those would break reading of saved
        // data.
        var pair = new PairIntLong(3, 1L << 40);
        Assert.Equal(3, pair.Key);
        Assert.Equal(1L << 40, pair.Value);
        Assert.Equal("{\"_key\":3,\"_value\":1099511627776}", JsonUtility.ToJson(pair));
        var empty = new Pair<string, bool>();
        Assert.Null(empty.Key);
        Assert.False(empty.Value);
        empty.Key = "k";
        Assert.Equal("k", empty.Key);
    }
}
