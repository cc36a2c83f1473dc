/*
 * Pins down the behaviour of SerializableDictionary, a table that keeps its keys and values in
 * insertion order, and of SerializableParameters, which does the same for named behaviour
 * parameters. The tests change a table through Add, the indexer, RemoveAtKey or RenameKey, then
 * compare Keys, Values and a walk with the expected sequence. Order matters throughout, since
 * entries can also be read by position.
 */
using BController;
using BController.BaseBehaviours;
using BController.Enumerators;

namespace Throng.Game.Tests.Bots.Graph;

public class SerializableDictionaryTests
{
    [Fact]
    public void An_empty_table_has_no_keys_and_fails_lookups_and_first()
    {
        var table = new SerializableDictionary<int, string>();

        Assert.False(table.ContainsKey(0));
        // A missing key gives ArgumentOutOfRangeException on reading, writing and removing, not
        // the KeyNotFoundException of the standard dictionary. Code that catches the error depends
        // on this type.
        Assert.Throws<ArgumentOutOfRangeException>(() => table[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => table[0] = "x");
        Assert.Throws<ArgumentOutOfRangeException>(() => table.RemoveAtKey(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.First());
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void Entries_keep_insertion_order_set_replaces_without_adding_and_remove_drops_both_sides()
    {
        var table = new SerializableDictionary<string, float> { { "slow", 0.5f }, { "fast", 2f }, { "stop", 0f } };

        // The new value takes the old one's place. Removing "slow" then shifts the rest down, so
        // "stop" moves from index 2 to index 1.
        table["fast"] = 3f;
        table.RemoveAtKey("slow");

        Assert.Equal(["fast", "stop"], table.Keys);
        Assert.Equal([3f, 0f], table.Values);
        Assert.Equal(new KeyValuePair<string, float>("fast", 3f), table.First());
        Assert.Equal(new KeyValuePair<string, float>("stop", 0f), table.AtIndex(1));
        // Assignment never adds: a removed key is as unknown to the setter as one that was never
        // there, and the count stays 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => table["slow"] = 1f);
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void Adding_a_present_key_names_it_in_the_error()
    {
        var table = new SerializableDictionary<int, string> { { 4, "four" } };

        var error = Assert.Throws<ArgumentException>(() => table.Add(4, "again"));

        Assert.Equal("Parameters alredy contains value with key 4", error.Message);
        // The refused Add must leave the first value in place, with no half-added entry.
        Assert.Equal(["four"], table.Values);
    }

    /// <summary>
    /// Covers no entry, one entry and several. Keys are ten times the values, so from the second
    /// entry on a swapped pair would show: a count of 5 ends with key 40 and value 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_walk_yields_every_entry_once_in_order(int count)
    {
        var table = new SerializableDictionary<int, int>();
        for (int i = 0; i < count; i++)
            table.Add(i * 10, i);

        var walked = new List<KeyValuePair<int, int>>();
        foreach (var pair in table)
            walked.Add(pair);

        Assert.Equal(Enumerable.Range(0, count).Select(i => new KeyValuePair<int, int>(i * 10, i)), walked);
    }

    [Fact]
    public void Reading_the_walk_before_its_first_step_or_after_its_end_is_an_argument_error_and_reset_starts_over()
    {
        var table = new SerializableDictionary<int, int> { { 1, 1 } };
        var walk = table.GetEnumerator();

        // ThrowsAny also accepts types derived from ArgumentException, so the exact type is left
        // open here.
        Assert.ThrowsAny<ArgumentException>(() => walk.Current);
        Assert.True(walk.MoveNext());
        Assert.Equal(1, walk.Current.Key);
        Assert.False(walk.MoveNext());
        // After Reset the walk stands before the first entry again: Current throws until MoveNext
        // has been called.
        walk.Reset();
        Assert.ThrowsAny<ArgumentException>(() => walk.Current);
        Assert.True(walk.MoveNext());
    }

    [Fact]
    public void Renaming_a_parameter_keeps_its_place_and_its_name_follows()
    {
        var parameters = new SerializableParameters();
        parameters.Add("IsMoving", new BehaviourControllerParameter { Name = "IsMoving" });
        parameters.Add("FindCoins", new BehaviourControllerParameter { Name = "FindCoins" });
        parameters.Add("IsDied", new BehaviourControllerParameter { Name = "IsDied" });

        // Renaming must change the key and the value's Name together, and keep the middle position
        // instead of moving the entry to the end.
        parameters.RenameKey("FindCoins", "MoveForCoins");

        Assert.Equal(["IsMoving", "MoveForCoins", "IsDied"], parameters.Keys);
        Assert.Equal("MoveForCoins", parameters["MoveForCoins"].Name);
        Assert.False(parameters.ContainsKey("FindCoins"));
        var walked = new List<KeyValyePair<string, BehaviourControllerParameter>>();
        foreach (var pair in parameters)
            walked.Add(pair);
        // The walk is compared with Keys as well, so key list, value list and enumerator have to
        // agree after the rename.
        Assert.Equal(parameters.Keys, walked.Select(p => p.Key));
        Assert.All(walked, p => Assert.Equal(p.Key, p.Value.Name));
    }

    [Fact]
    public void A_parameter_name_already_present_is_refused_with_the_name_right_after_the_message()
    {
        var parameters = new SerializableParameters();
        parameters.Add("IsRunAway", new BehaviourControllerParameter { Name = "IsRunAway" });

        var error = Assert.Throws<ArgumentException>(() => parameters.Add("IsRunAway", new BehaviourControllerParameter()));

        // The key follows the message without a space, unlike the plain table's error above; the
        // whole text is compared, so changing either message breaks a test.
        Assert.Equal("Parameters alredy contains value with keyIsRunAway", error.Message);
    }
}
