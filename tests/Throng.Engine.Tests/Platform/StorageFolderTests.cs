/*
 * Checks where StorageFolder places its files and how it saves them so that a reader finds either
 * the old text or the new one, whole. A save goes through a temporary file with a name of its own
 * that is renamed over the target, so many tests look at what remains beside save.json: finished,
 * failed, crashed and still running writes. The last tests follow a World's storage, which is a
 * temporary folder unless a platform is given. Tests share no files, since _root is new for each
 * and Dispose deletes it.
 */
using System.Threading.Tasks;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class StorageFolderTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder itself must come from the code under test or from a
    /// test's own setup.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "throng-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The rows run in order of precedence: the override beats XDG_DATA_HOME, which beats HOME. A
    /// blank or relative value counts as not set, so " " falls through to
    /// /home/ann/.local/share/throng.
    /// </summary>
    public static TheoryData<string, string?, string?, string, bool, bool, string> Folders => new()
    {
        // what, THRONG_DATA_DIR, XDG_DATA_HOME, HOME, windows, macOS, expected
        { "override wins", "/games/throng-save", "/xdg", "/home/ann", false, false, "/games/throng-save" },
        { "XDG data home", null, "/xdg", "/home/ann", false, false, "/xdg/throng" },
        { "relative XDG ignored", null, "relative/xdg", "/home/ann", false, false, "/home/ann/.local/share/throng" },
        { "blank override ignored", " ", null, "/home/ann", false, false, "/home/ann/.local/share/throng" },
        { "default", null, null, "/home/ann", false, false, "/home/ann/.local/share/throng" },
        { "macOS", null, null, "/Users/ann", false, true, "/Users/ann/Library/Application Support/throng" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_user_folder_follows_the_override_then_the_platform_rules(string what, string? overridden, string? xdg, string home, bool windows, bool mac, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [StorageFolder.OverrideVariable] = overridden,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The variable lookup and the platform flags are passed in, so the macOS rules can be
        // checked on any system without changing the environment of the test process.
        string path = StorageFolder.ResolveUserPath(name => environment.GetValueOrDefault(name), windows, mac);

        Assert.True(expected == path, $"{what}: {path}");
    }

    [Fact]
    public void A_folder_is_created_only_by_the_first_write()
    {
        // Neither _root nor the folder inside it exists yet, so the first write has to create both
        // levels.
        var folder = new StorageFolder(Path.Combine(_root, "game"));
        Assert.False(Directory.Exists(folder.Path));
        Assert.False(folder.Exists("a.json"));

        folder.WriteAllTextAtomic("a.json", "{}");

        Assert.Equal("{}", folder.ReadAllText("a.json"));
        Assert.Equal(Path.Combine(folder.Path, "a.json"), folder.GetPath("a.json"));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var folder = new StorageFolder(_root);
        // The first text is much longer than the second: writing "short" over it in place without
        // cutting the file would leave 4995 x's behind it.
        folder.WriteAllTextAtomic("save.json", new string('x', 5000));

        folder.WriteAllTextAtomic("save.json", "short");

        Assert.Equal("short", folder.ReadAllText("save.json"));
        Assert.Equal(["save.json"], Directory.GetFiles(_root).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_a_file_again_allocates_nothing_and_still_replaces_it_whole(bool youngLeftover)
    {
        var folder = new StorageFolder(_root);
        // The texts are 100 a's, 101 b's and 102 c's. The last is saved first, so each save in the
        // loop changes both content and length, and a save that did nothing would show.
        byte[][] texts = [.. Enumerable.Range(0, 3).Select(i => System.Text.Encoding.UTF8.GetBytes(new string((char)('a' + i), 100 + i)))];
        folder.WriteAllBytesAtomic("save.json", texts[2]);
        // Another write still under way: found by every save, and left alone.
        string other = folder.GetPath("save.json.fedcba9876543210fedcba9876543210.tmp");
        if (youngLeftover)
            File.WriteAllText(other, "{\"half");
        // Both result arrays are made before measuring, so storing a result adds nothing to the
        // count. Three saves are measured and two must be free of allocation, which leaves room
        // for one that is not.
        var allocated = new long[texts.Length];
        var read = new string[texts.Length];

        for (int i = 0; i < texts.Length; i++)
        {
            // The counter covers this thread only, so other tests cannot disturb it. The read
            // comes after the second reading because the string it returns is itself an
            // allocation.
            long before = GC.GetAllocatedBytesForCurrentThread();
            folder.WriteAllBytesAtomic("save.json", texts[i]);
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            read[i] = folder.ReadAllText("save.json");
        }

        Assert.Equal(texts.Select(t => System.Text.Encoding.UTF8.GetString(t)), read);
        Assert.Equal(youngLeftover, File.Exists(other));
        Assert.Equal(youngLeftover ? 1 : 0, folder.TemporaryLeftovers("save.json").Count);
        // Without leftovers a save allocates nothing (where it goes through the system's own calls); with one it
        // looks at it by the general listing and keeps it.
        if (!youngLeftover && OperatingSystem.IsLinux())
            Assert.True(allocated.Count(b => b == 0) >= 2, $"bytes allocated per save: {string.Join(", ", allocated)}");
    }

    [Fact]
    public void An_atomic_write_that_cannot_finish_throws_and_leaves_no_temporary_file()
    {
        var folder = new StorageFolder(_root);
        // A folder where the file should be: the rename cannot replace it.
        Directory.CreateDirectory(folder.GetPath("save.json"));

        var error = Record.Exception(() => folder.WriteAllTextAtomic("save.json", "new"));

        // Which of the two exceptions comes out depends on the system, so either is accepted.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name);
        Assert.Empty(folder.TemporaryLeftovers("save.json"));
        // GetFiles does not list folders, so the save.json folder standing in the way is not
        // counted.
        Assert.Empty(Directory.GetFiles(_root));
    }

    /// <summary>
    /// Age decides only for a file bearing a write's own name, since that write may still be
    /// running. The older fixed name and folders are cleaned even when new, so those rows are not
    /// old.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Leftovers => new()
    {
        // what, leftover's name, a folder, more than a minute old
        { "the older fixed name as a folder", "save.json.tmp", true, false },
        { "the older fixed name as a file", "save.json.tmp", false, false },
        { "a crashed write's file", "save.json.0123456789abcdef0123456789abcdef.tmp", false, true },
        { "a folder with a write's name", "save.json.0123456789abcdef0123456789abcdef.tmp", true, false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_stale_temporary_file_or_folder_never_blocks_a_write_and_is_cleaned_by_it(string what, string leftover, bool isFolder, bool old)
    {
        var folder = new StorageFolder(_root);
        folder.WriteAllTextAtomic("save.json", "old");
        string path = folder.GetPath(leftover);
        if (isFolder)
        {
            // The inner folder makes the leftover non-empty, so a plain, non-recursive delete
            // would fail on it.
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }
        else
        {
            File.WriteAllText(path, "{\"half");
            // The age is set back from save.json's own write time, not from the clock. Two hours
            // is far beyond the one minute after which a leftover counts as abandoned.
            if (old)
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(folder.GetPath("save.json")) - TimeSpan.FromHours(2));
        }

        folder.WriteAllTextAtomic("save.json", "new");

        Assert.True("new" == folder.ReadAllText("save.json"), what);
        Assert.False(Path.Exists(path), what);
        // GetFileSystemEntries lists folders as well as files, so a leftover of either kind would
        // show up here.
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_young_temporary_file_of_another_write_still_under_way_is_left_alone()
    {
        var folder = new StorageFolder(_root);
        folder.WriteAllTextAtomic("save.json", "old");
        string other = folder.GetPath("save.json.fedcba9876543210fedcba9876543210.tmp");
        // Just written, so its age is well under a minute; only that separates it from the crashed
        // write's file that a save cleans up.
        File.WriteAllText(other, "{\"half");

        folder.WriteAllTextAtomic("save.json", "new");

        Assert.Equal("new", folder.ReadAllText("save.json"));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public async Task Writers_saving_at_once_never_let_a_reader_see_an_empty_or_partial_file()
    {
        // Each writer has its own folder object, as separate processes would.
        string[] texts = [.. Enumerable.Range(0, 4).Select(i => new string((char)('a' + i), 3000 + i * 500))];
        // The file must exist before the reader starts, or its first read could fail for a reason
        // that has nothing to do with the writers.
        new StorageFolder(_root).WriteAllTextAtomic("save.json", texts[0]);
        // The reader and the four writers run on different threads, so what they collect goes into
        // concurrent bags.
        var bad = new System.Collections.Concurrent.ConcurrentBag<string>();
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        using var stop = new CancellationTokenSource();

        var reader = Task.Run(() =>
        {
            var folder = new StorageFolder(_root);
            while (!stop.IsCancellationRequested)
            {
                // The texts are 3000, 3500, 4000 and 4500 characters of one letter each, so an
                // empty, cut or mixed file equals none of them and is noted by its length.
                string seen = folder.ReadAllText("save.json");
                if (!texts.Contains(seen))
                    bad.Add(seen.Length + " characters");
            }
        });
        var writers = texts.Select(text => Task.Run(() =>
        {
            var folder = new StorageFolder(_root);
            for (int i = 0; i < 150; i++)
            {
                // A failure is collected instead of thrown: a faulted writer would make the wait
                // for the writers throw, and the reader would never be told to stop.
                try
                {
                    folder.WriteAllTextAtomic("save.json", text);
                }
                catch (Exception e)
                {
                    errors.Add(e);
                }
            }
        })).ToArray();
        await Task.WhenAll(writers);
        // The order matters: the reader runs until the last of the 600 saves is done, is then
        // stopped, and is awaited so that bad is complete before it is checked.
        await stop.CancelAsync();
        await reader;

        Assert.Empty(errors);
        Assert.Empty(bad);
        Assert.Empty(new StorageFolder(_root).TemporaryLeftovers("save.json"));
    }

    [Fact]
    public void A_copy_kept_aside_takes_the_first_free_name()
    {
        var folder = new StorageFolder(_root);
        folder.WriteAllTextAtomic("save.json", "first");

        string a = folder.KeepCopy("save.json", ".broken");
        folder.WriteAllTextAtomic("save.json", "second");
        string b = folder.KeepCopy("save.json", ".broken");

        // KeepCopy returns the name it took. The first copy holds save.json.broken, so the next
        // gets .2, and reading both back shows the earlier copy was not overwritten.
        Assert.Equal(("save.json.broken", "save.json.broken.2"), (a, b));
        Assert.Equal(("first", "second"), (folder.ReadAllText(a), folder.ReadAllText(b)));
    }

    [Fact]
    public void A_world_ending_deletes_its_own_temporary_folder_but_never_a_given_one()
    {
        var temporary = new Throng.Engine.Scenes.World();
        // A folder appears on disk only with its first write, so without these files the check
        // that Shutdown deleted it would prove nothing.
        temporary.Platform.Storage.WriteAllTextAtomic("save.json", "x");
        temporary.Platform.Analytics.ReportEvent("level_start");
        temporary.Platform.Analytics.Flush();
        var given = new Throng.Engine.Scenes.World { Platform = PlatformServices.ForFolder(_root) };
        given.Platform.Storage.WriteAllTextAtomic("save.json", "y");

        temporary.Shutdown();
        given.Shutdown();

        Assert.True(temporary.Platform.Storage.IsTemporary);
        Assert.False(Directory.Exists(temporary.Platform.Storage.Path));
        Assert.Equal("y", given.Platform.Storage.ReadAllText("save.json"));
    }

    [Fact]
    public void A_new_world_keeps_its_files_in_a_temporary_folder_of_its_own()
    {
        var first = new Throng.Engine.Scenes.World();
        var second = new Throng.Engine.Scenes.World();

        // GetTempPath ends with a separator, which is trimmed so that the comparison does not
        // depend on how the storage path was put together.
        Assert.StartsWith(Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), first.Platform.Storage.Path);
        Assert.NotEqual(first.Platform.Storage.Path, second.Platform.Storage.Path);
        // Neither world has written anything, so no folder exists and there is nothing to shut
        // down or delete.
        Assert.False(Directory.Exists(first.Platform.Storage.Path));
    }
}
