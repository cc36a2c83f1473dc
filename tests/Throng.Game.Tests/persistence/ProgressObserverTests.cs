/*
 * Checks how the progress record is read from its JSON file, created afresh and saved again. A
 * test usually puts a file in the game's own folder, calls CreateProgressObserver, changes the
 * record and calls Save, then compares the file's text exactly. The order matters: the file has to
 * be there before the record is created, and the record can be created only once in a run. Further
 * tests cover unusable files, which are set aside under another name, and saves that meet
 * obstacles in the folder.
 */
using Throng.Engine.Platform;

namespace Throng.Game.Tests.Persistence;

public class ProgressObserverTests
{
    /// <summary>
    /// Key order, spacing and the short form of 0.304 all matter, since a load and save must give
    /// back this text character for character.
    /// </summary>
    private const string Example =
        """{"LastLevel":3,"Vibrate":true,"RageCollected":false,"SpeedUpCollected":true,"AdditionalUnitsCollected":false,"_currentVersion":0.304}""";

    [Fact]
    public void A_stored_record_reads_back_and_saves_in_exactly_the_same_text()
    {
        using var game = new TestGame();
        game.WriteProgress(Example);

        var record = ProgressObserver.CreateProgressObserver();
        ProgressObserver.Save();

        Assert.Equal((3, true, false, true, false), (record.LastLevel, record.Vibrate, record.RageCollected, record.SpeedUpCollected, record.AdditionalUnitsCollected));
        Assert.Equal(0.304f, record.CurrentVersion);
        Assert.Equal(Example, game.ReadProgress());
        Assert.True(game.Log.Contains(LogLevel.Information, "Progress has been loaded"));
    }

    [Fact]
    public void Keys_are_matched_by_name_in_any_order_unknown_keys_are_ignored_and_missing_keys_keep_fresh_values()
    {
        using var game = new TestGame();
        game.WriteProgress("""{ "_currentVersion": 0.304, "Coins": 99, "RageCollected": true, "LastLevel": 7 }""");

        var record = ProgressObserver.CreateProgressObserver();

        // Vibrate is absent from the file and comes out true, its fresh value, while the other
        // absent switches come out false.
        Assert.Equal((7, true, true, false, false), (record.LastLevel, record.Vibrate, record.RageCollected, record.SpeedUpCollected, record.AdditionalUnitsCollected));
        // Loading leaves a usable file untouched: the spaces and the unknown Coins key are still
        // there, because nothing has been saved yet.
        Assert.Equal("""{ "_currentVersion": 0.304, "Coins": 99, "RageCollected": true, "LastLevel": 7 }""", game.ReadProgress());
    }

    /// <summary>
    /// Each row is broken in one way, so the reason in the warning can be tied to that cause. Rows
    /// about a wrong value type carry the accepted version 0.304, which keeps the version check
    /// from being the reason. A missing version counts as 0, and the comma in \"layout 0,\" keeps
    /// that text from also matching \"layout 0.3\".
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // what, content, the reason the warning gives
        { "empty", "", "not valid JSON" },
        { "truncated", """{"LastLevel":3,"Vibrate":tr""", "not valid JSON" },
        { "not JSON", "level three, please", "not valid JSON" },
        { "not an object", "[3, true]", "does not hold a JSON object" },
        { "level as text", """{"LastLevel":"3","Vibrate":true,"_currentVersion":0.304}""", "LastLevel is not a level number" },
        { "level not whole", """{"LastLevel":3.5,"_currentVersion":0.304}""", "LastLevel is not a level number" },
        { "negative level", """{"LastLevel":-2,"_currentVersion":0.304}""", "LastLevel is not a level number" },
        { "switch as number", """{"LastLevel":3,"Vibrate":1,"_currentVersion":0.304}""", "Vibrate is not true or false" },
        { "version as text", """{"LastLevel":3,"_currentVersion":"0.304"}""", "_currentVersion is not a number" },
        { "old version 0.3", """{"LastLevel":3,"Vibrate":true,"RageCollected":true,"SpeedUpCollected":true,"AdditionalUnitsCollected":true,"_currentVersion":0.3}""", "layout 0.3" },
        { "no version", """{"LastLevel":3,"Vibrate":true}""", "layout 0," },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unusable_file_is_kept_aside_with_a_warning_naming_the_reason_and_replaced_by_a_fresh_record_at_level_1(string why, string content, string reason)
    {
        using var game = new TestGame();
        game.WriteProgress(content);

        var record = ProgressObserver.CreateProgressObserver();

        // The row's short name is given as the failure message, so a failing case can be
        // recognised in the test output.
        Assert.True(record.LastLevel == 1, why);
        Assert.False(record.RageCollected || record.SpeedUpCollected || record.AdditionalUnitsCollected);
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
        // The unusable text must survive unchanged beside the fresh file, so that a player's data
        // is not lost by the replacement.
        Assert.Equal(content, File.ReadAllText(game.ProgressPath + ".broken"));
        var warning = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(warning.Message.Contains(reason, StringComparison.Ordinal), $"{why}: {warning.Message}");
        Assert.Contains("_Progress.json.broken", warning.Message, StringComparison.Ordinal);
        Assert.True(game.Log.Contains(LogLevel.Information, "New Progress was created"));
        // The two messages exclude each other: a replaced file must be reported as new progress
        // and not as loaded progress.
        Assert.False(game.Log.Contains(LogLevel.Information, "Progress has been loaded"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_missing_file_is_the_first_run_a_fresh_record_without_a_warning_or_a_kept_copy()
    {
        using var game = new TestGame();

        var record = ProgressObserver.CreateProgressObserver();

        Assert.Equal(1, record.LastLevel);
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        // Lists folders as well as files, so a kept copy or a leftover temporary entry of either
        // kind would fail the check.
        Assert.Equal([ProgressObserver.FileName], Directory.GetFileSystemEntries(game.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_broken_file_is_kept_beside_the_first_without_replacing_it()
    {
        using var game = new TestGame();
        game.WriteProgress("first broken");
        File.WriteAllText(game.ProgressPath + ".broken", "kept earlier");

        // With the name \".broken\" already taken, the next free name gets a number, here
        // \".broken.2\", and the earlier copy keeps its text.
        ProgressObserver.CreateProgressObserver();

        Assert.Equal("kept earlier", File.ReadAllText(game.ProgressPath + ".broken"));
        Assert.Equal("first broken", File.ReadAllText(game.ProgressPath + ".broken.2"));
    }

    [Fact]
    public void A_fresh_record_takes_the_vibration_switch_the_settings_hold()
    {
        using var game = new TestGame();
        var record = TestGame.LoadData().Settings;
        record.Vibrate = false;
        // The settings component has to exist before the record is created, because the fresh
        // record takes its switch from there. Vibrate is false here, against the usual true, so
        // the value can only have come from the settings.
        game.World.CreateObject("Holder").AddComponent<GameSettings>(s => s._settings = record);

        ProgressObserver.CreateProgressObserver();

        Assert.Equal(TestGame.ProgressText(1, vibrate: false), game.ReadProgress());
    }

    [Fact]
    public void A_stored_level_0_is_loaded_as_it_is_and_never_saved()
    {
        using var game = new TestGame();
        game.WriteProgress("""{"LastLevel":0,"Vibrate":true,"_currentVersion":0.304}""");

        var record = ProgressObserver.CreateProgressObserver();
        Assert.Equal(0, record.LastLevel);
        ProgressObserver.Save();

        // The record in memory says 0, but Save writes level 1, so the file goes from 0 to 1
        // without the record having been changed by the test.
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
    }

    [Fact]
    public void Creating_the_record_twice_is_an_error()
    {
        using var game = new TestGame();
        ProgressObserver.CreateProgressObserver();

        var error = Assert.Throws<InvalidOperationException>(() => ProgressObserver.CreateProgressObserver());
        // Compares the whole message, spelling included, so a change to the text in the game has
        // to be made here too.
        Assert.Equal("Progress observer alredy initialized.", error.Message);
    }

    [Fact]
    public void In_debug_every_start_begins_from_a_fresh_record()
    {
        using var game = new TestGame();
        game.WriteProgress(Example);
        // Has to be set before the record is created, as that is when the stored file is either
        // read or passed over. The stored file is valid and at level 3, so getting level 1 shows
        // that it was passed over.
        ProgressObserver._debug = true;

        var record = ProgressObserver.CreateProgressObserver();

        Assert.Equal(1, record.LastLevel);
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
    }

    [Fact]
    public void A_stale_temporary_folder_left_by_an_earlier_save_does_not_block_the_next_one()
    {
        using var game = new TestGame();
        game.WriteProgress(Example);
        var record = ProgressObserver.CreateProgressObserver();
        // Saving goes through this \".tmp\" path, so a folder of that name stands exactly where
        // the temporary file has to be written. Save must clear it away and still succeed.
        Directory.CreateDirectory(game.ProgressPath + ".tmp");

        record.LastLevel = 9;
        bool saved = ProgressObserver.Save();

        Assert.True(saved);
        // SpeedUp is true because the record was loaded from Example, and only the level was
        // changed to 9.
        Assert.Equal(TestGame.ProgressText(9, speedUp: true), game.ReadProgress());
        Assert.False(Directory.Exists(game.ProgressPath + ".tmp"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_once_as_an_error_and_reports_failure()
    {
        using var game = new TestGame();
        game.WriteProgress(Example);
        var record = ProgressObserver.CreateProgressObserver();
        // A folder where the file should be: the new text cannot take its place.
        File.Delete(game.ProgressPath);
        // Put in place after the record was loaded, so only the save meets the obstacle.
        Directory.CreateDirectory(game.ProgressPath);

        record.LastLevel = 9;
        bool saved = ProgressObserver.Save();

        Assert.False(saved);
        var error = Assert.Single(game.Log.Errors);
        Assert.Contains("Progress could not be saved", error.Message, StringComparison.Ordinal);
        // The one entry left is the folder made above. The temporary file of the failed save must
        // have been removed as well.
        Assert.Equal([ProgressObserver.FileName], Directory.GetFileSystemEntries(game.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_replaces_the_file_through_a_temporary_file_beside_it_and_leaves_none_behind()
    {
        using var game = new TestGame();
        // A temporary file left by a crash during an earlier save.
        game.WriteProgress(Example);
        // Cut off in the middle of a key, as a crash during writing would leave it. Loading must
        // take the real file and ignore this one, which is why SpeedUp is still true in the text
        // checked below.
        File.WriteAllText(game.ProgressPath + ".tmp", """{"LastLev""");
        var record = ProgressObserver.CreateProgressObserver();

        record.LastLevel = 4;
        ProgressObserver.Save();

        Assert.Equal(TestGame.ProgressText(4, speedUp: true), game.ReadProgress());
        Assert.Equal([ProgressObserver.FileName], Directory.GetFiles(game.Folder).Select(Path.GetFileName));
    }
}
