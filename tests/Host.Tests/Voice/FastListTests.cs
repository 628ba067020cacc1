using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class FastListTests
{
    // Element types of their own, so each pool test starts from a pool nothing else has touched.
    sealed class Marker(int value)
    {
        public int Value { get; } = value;
    }

    readonly record struct Level(float Value);

    readonly record struct Slot(int Value);

    static FastList<int> Of(params int[] values)
    {
        var list = new FastList<int>();
        list.AddRange(values);
        return list;
    }

    static string Text(FastList<int> list) => string.Join(",", list.ToArray());

    [Theory]
    [InlineData(0, 128)]
    [InlineData(100, 128)]
    [InlineData(128, 128)]
    [InlineData(129, 256)]
    [InlineData(200, 256)]
    [InlineData(256, 384)]
    [InlineData(1000, 1024)]
    public void Storage_grows_to_the_next_step_of_128_above_the_size_asked_for(int size, int capacity)
    {
        var list = new FastList<int>();
        list.EnsureCapacity(size);

        Assert.Equal(capacity, list.Capacity);
        Assert.Equal(capacity, new FastList<int>(size).Capacity);
        Assert.Empty(list);
    }

    [Fact]
    public void Adding_grows_once_for_all_the_items_of_one_call()
    {
        var list = new FastList<int>();
        for (int i = 0; i < 128; i++)
        {
            list.Add(i);
        }
        Assert.Equal(128, list.Capacity);
        list.Add(128);
        Assert.Equal(256, list.Capacity);

        var four = new FastList<int>();
        four.ForceCount(125);
        four.Add(1, 2, 3, 4);
        Assert.Equal(129, four.Count);
        Assert.Equal(256, four.Capacity);
        Assert.Equal(new[] { 1, 2, 3, 4 }, four.Items[125..129]);
    }

    [Fact]
    public void The_pool_hands_lists_back_earliest_first_empty_but_with_their_storage()
    {
        var made = FastList<Level>.Obtain();
        var a = FastList<Level>.Obtain(300);
        var b = FastList<Level>.Obtain();
        Assert.NotSame(made, a);
        a.Add(new Level(0.5f));
        a.Release();
        b.Release();

        var first = FastList<Level>.Obtain();
        var second = FastList<Level>.Obtain();

        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.Empty(first);
        Assert.Equal(384, first.Capacity);
        // A list of values keeps its old values in storage; nothing clears them.
        Assert.Equal(new Level(0.5f), first.Items[0]);
    }

    [Fact]
    public void Clearing_a_list_of_references_resets_its_whole_storage()
    {
        var list = FastList<Marker>.Obtain();
        list.Add(new Marker(1));
        list.Add(new Marker(2));
        list.ForceCount(1);

        list.Release();

        Assert.All(list.Items, Assert.Null);
        Assert.Same(list, FastList<Marker>.Obtain());
    }

    [Fact]
    public async Task Taking_from_an_empty_queue_fails_and_leaves_its_lock_free()
    {
        var list = new FastList<int>();

        Assert.Throws<IndexOutOfRangeException>(() => list.Dequeue());
        Assert.Throws<IndexOutOfRangeException>(() => list.Pop());
        await Task.Run(() => list.Enqueue(7)).WaitAsync(TimeSpan.FromSeconds(10));

        list.Enqueue(8);
        list.Enqueue(9);
        Assert.Equal(7, list.Dequeue());
        Assert.Equal(0, list.Items[2]);
        Assert.Equal(9, list.Pop());
        Assert.Equal(9, list.Items[1]);
        Assert.Equal("8", Text(list));
    }

    [Theory]
    [InlineData("RemoveAt", -1, 0)]
    [InlineData("RemoveAt", 3, 0)]
    [InlineData("RemoveRange", 1, 5)]
    [InlineData("RemoveRange", -1, 1)]
    [InlineData("RemoveRange", 0, -1)]
    [InlineData("RemoveRange", 3, 1)]
    public void Removing_outside_the_list_is_a_range_error_and_changes_nothing(string operation, int index, int length)
    {
        var list = Of(1, 2, 3);
        Action act = operation == "RemoveAt" ? () => list.RemoveAt(index) : () => list.RemoveRange(index, length);

        var error = Assert.Throws<ArgumentOutOfRangeException>(act);

        Assert.Null(error.ParamName);
        Assert.Equal("1,2,3", Text(list));
    }

    [Fact]
    public void Removing_shifts_the_rest_forward_and_resets_the_freed_slots()
    {
        var list = Of(1, 2, 3, 4, 5);
        list.RemoveRange(1, 2);
        Assert.Equal("1,4,5", Text(list));
        Assert.Equal(new[] { 1, 4, 5, 0, 0 }, list.Items[..5]);

        list.RemoveAt(0);
        Assert.Equal("4,5", Text(list));
        Assert.Equal(0, list.Items[2]);

        list.RemoveRange(0, list.Count);
        Assert.Empty(list);
        Assert.All(list.Items[..5], v => Assert.Equal(0, v));
        list.RemoveRange(0, 0);
        Assert.Empty(list);
    }

    [Fact]
    public void A_ranged_copy_tests_the_source_range_then_the_destination_then_its_range()
    {
        var list = Of(1, 2, 3, 4);

        Assert.Equal("sourceIndex", Assert.Throws<IndexOutOfRangeException>(() => list.CopyTo(2, null!, 0, 5)).Message);
        Assert.Equal("dest", Assert.Throws<ArgumentNullException>(() => list.CopyTo(2, null!, 0, 2)).ParamName);
        Assert.Equal("destIndex", Assert.Throws<IndexOutOfRangeException>(() => list.CopyTo(2, new int[3], 2, 2)).Message);
        Assert.Throws<ArgumentException>(() => list.CopyTo(new int[3]));

        var into = new int[3];
        list.CopyTo(2, into, 1, 2);
        Assert.Equal(new[] { 0, 3, 4 }, into);
    }

    [Fact]
    public void Inserting_checks_its_arguments_before_it_moves_anything()
    {
        var list = Of(1, 2, 3);

        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => list.InsertRange(0, (int[])null!)).ParamName);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(4, new[] { 9 })).ParamName);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(-1, new[] { 9 })).ParamName);
        Assert.Throws<IndexOutOfRangeException>(() => list.Insert(500, 9));
        Assert.Equal("1,2,3", Text(list));

        list.InsertRange(1, list);
        list.Insert(0, 0);
        Assert.Equal("0,1,1,2,3,2,3", Text(list));
    }

    [Fact]
    public void Sorting_with_a_missing_comparison_fails_even_on_an_empty_list()
    {
        var empty = new FastList<int>();

        Assert.Equal("comparison", Assert.Throws<ArgumentNullException>(() => empty.Sort((Comparison<int>)null!)).ParamName);
        empty.Sort((x, y) => throw new InvalidOperationException("never compared"));
    }

    [Fact]
    public void A_failing_comparison_reaches_the_caller_and_its_comparer_still_goes_back_to_the_pool()
    {
        var comparer = FastList<Slot>.FunctorComparer.Obtain((x, y) => 0);
        comparer.Release();
        var list = new FastList<Slot>();
        list.Add(new Slot(2), new Slot(1));

        var error = Assert.Throws<FormatException>(() => list.Sort((x, y) => throw new FormatException("bad order")));

        Assert.Equal("bad order", error.Message);
        Assert.Same(comparer, FastList<Slot>.FunctorComparer.Obtain((x, y) => 0));
        list.Sort((x, y) => x.Value.CompareTo(y.Value));
        Assert.Equal(new[] { new Slot(1), new Slot(2) }, list.ToArray());
    }

    [Fact]
    public void A_range_is_a_pooled_list_of_its_own()
    {
        var list = Of(10, 11, 12, 13, 14, 15);

        var range = list.GetRange(2, 3);

        Assert.Equal("12,13,14", Text(range));
        Assert.Equal(3, range.Count);
        Assert.Equal("sourceIndex", Assert.Throws<IndexOutOfRangeException>(() => list.GetRange(4, 3)).Message);
        range.Release();
    }

    [Fact]
    public void A_walk_that_ends_gives_its_enumerator_back_and_the_enumerator_then_refuses_to_be_read()
    {
        var list = Of(1, 2);
        var seen = new List<int>();
        var walk = list.GetEnumerator();
        while (walk.MoveNext())
        {
            seen.Add(walk.Current);
            if (walk.Current == 1)
            {
                list.Add(3);
            }
        }

        Assert.Equal(new[] { 1, 2, 3 }, seen);
        var error = Assert.Throws<InvalidOperationException>(() => walk.Current);
        Assert.Equal("The enumerator is no longer valid", error.Message);
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        walk.Dispose();
        walk.Dispose();
        Assert.Same(walk, list.GetEnumerator());
        Assert.Throws<NotImplementedException>(() => walk.Reset());
    }

    [Fact]
    public void A_filtered_walk_produces_only_what_the_predicate_holds_for()
    {
        var list = Of(1, 2, 3, 4, 5);
        var seen = new List<int>();

        foreach (int v in FastList<int>.PooledEnumerator.Obtain(list, v => v % 2 == 1))
        {
            seen.Add(v);
        }

        Assert.Equal(new[] { 1, 3, 5 }, seen);
    }

    public static TheoryData<string, string> Queries => new()
    {
        { "Where", "3,5" },
        { "Select", "6,2,10,4" },
        { "Concat", "3,1,5,2,3,1,5,2" },
        { "Convert", "3.0|1.0|5.0|2.0" },
        { "Matching", "2" },
        { "Any", "True False" },
        { "Ends", "3 2 0 0" },
        { "Predicate ends", "5 5 0" },
        { "Find", "2 -1 True False" },
        { "Remove", "True 3,5,2 False" },
        { "RemoveAll", "2 2" },
        { "Reverse", "2,5,1,3" },
        { "Sort", "1,2,3,5" },
        { "Clone", "3,1,5,2" },
        { "ToArray range", "1,5" },
        { "ForEach", "3,1,5,2" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_answer_what_their_names_say(string query, string expected)
    {
        var list = Of(3, 1, 5, 2);
        var empty = new FastList<int>();

        string answer = query switch
        {
            "Where" => Text(list.Where(v => v > 2)),
            "Select" => Text(list.Select(v => v * 2)),
            "Concat" => Text(list.Concat(list)),
            "Convert" => string.Join("|", list.Convert<double>().ToArray().Select(v => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))),
            "Matching" => list.Matching(v => v > 2).ToString(),
            "Any" => $"{list.Any(v => v == 5)} {empty.Any(v => true)}",
            "Ends" => $"{list.First()} {list.Last()} {empty.FirstOrDefault()} {empty.LastOrDefault()}",
            "Predicate ends" => $"{list.FirstOrDefault(v => v > 4)} {list.LastOrDefault(v => v > 2)} {list.LastOrDefault(v => v > 9)}",
            "Find" => $"{list.IndexOf(5)} {list.IndexOf(7)} {list.Contains(2)} {list.Contains(0)}",
            "Remove" => $"{list.Remove(1)} {Text(list)} {list.Remove(1)}",
            "RemoveAll" => $"{list.RemoveAll(v => v < 3)} {list.Count}",
            "Reverse" => Reversed(list),
            "Sort" => Sorted(list),
            "Clone" => Text(list.Clone()),
            "ToArray range" => string.Join(",", list.ToArray(1, 2)),
            _ => Walked(list),
        };

        Assert.Equal(expected, answer);
        Assert.Throws<IndexOutOfRangeException>(() => empty.First());
        Assert.Throws<IndexOutOfRangeException>(() => empty.Last());
    }

    static string Reversed(FastList<int> list)
    {
        list.Reverse();
        return Text(list);
    }

    static string Sorted(FastList<int> list)
    {
        list.Sort();
        return Text(list);
    }

    static string Walked(FastList<int> list)
    {
        var seen = new List<int>();
        list.ForEach(seen.Add);
        return string.Join(",", seen);
    }
}
