using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class StorageFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "throng-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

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

        string path = StorageFolder.ResolveUserPath(name => environment.GetValueOrDefault(name), windows, mac);

        Assert.True(expected == path, $"{what}: {path}");
    }

    [Fact]
    public void A_folder_is_created_only_by_the_first_write()
    {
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
        folder.WriteAllTextAtomic("save.json", new string('x', 5000));

        folder.WriteAllTextAtomic("save.json", "short");

        Assert.Equal("short", folder.ReadAllText("save.json"));
        Assert.Equal(["save.json"], Directory.GetFiles(_root).Select(Path.GetFileName));
    }

    [Fact]
    public void An_atomic_write_that_cannot_finish_leaves_the_old_file_untouched()
    {
        var folder = new StorageFolder(_root);
        folder.WriteAllTextAtomic("save.json", "old");
        Directory.CreateDirectory(folder.GetPath("save.json") + ".tmp");

        var error = Record.Exception(() => folder.WriteAllTextAtomic("save.json", "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name);
        Assert.Equal("old", folder.ReadAllText("save.json"));
    }

    [Fact]
    public void A_new_world_keeps_its_files_in_a_temporary_folder_of_its_own()
    {
        var first = new Throng.Engine.Scenes.World();
        var second = new Throng.Engine.Scenes.World();

        Assert.StartsWith(Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), first.Platform.Storage.Path);
        Assert.NotEqual(first.Platform.Storage.Path, second.Platform.Storage.Path);
        Assert.False(Directory.Exists(first.Platform.Storage.Path));
    }
}
