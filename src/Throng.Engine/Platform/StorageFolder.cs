namespace Throng.Engine.Platform;

/// <summary>
/// The folder where the game keeps what must outlive a run (the progress file, the analytics log). It is
/// created on the first write, so a game that never saves leaves nothing behind.
/// </summary>
/// <remarks>
/// The user's folder is <c>$THRONG_DATA_DIR</c> if set, else <c>$XDG_DATA_HOME/throng</c>, else the platform's
/// own data folder (<c>~/.local/share/throng</c> on Linux). Tests use <see cref="CreateTemporary"/> or a
/// folder of their own so they never touch the user's progress.
/// </remarks>
public sealed class StorageFolder
{
    /// <summary>The environment variable that overrides the user's data folder.</summary>
    public const string OverrideVariable = "THRONG_DATA_DIR";

    private const string FolderName = "throng";
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// The folder at <paramref name="path"/> (made absolute; it is not created until something is written).
    /// </summary>
    public StorageFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder's absolute path (it may not exist yet).</summary>
    public string Path { get; }

    /// <summary>The user's data folder, found from the process environment.</summary>
    public static StorageFolder ForUser() => new(ResolveUserPath(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()));

    /// <summary>A fresh folder of its own under the system's temporary folder (created on first write).</summary>
    public static StorageFolder CreateTemporary() =>
        new(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "throng-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// Where the user's data folder is, given a way to read environment variables and the platform. A relative
    /// <c>XDG_DATA_HOME</c> is ignored, as the XDG rules ask.
    /// </summary>
    public static string ResolveUserPath(Func<string, string?> environment, bool isWindows, bool isMacOS)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return overridden;
        if (isWindows)
        {
            var appData = environment("LOCALAPPDATA");
            if (string.IsNullOrWhiteSpace(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return System.IO.Path.Combine(appData, FolderName);
        }
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (isMacOS)
            return System.IO.Path.Combine(home, "Library", "Application Support", FolderName);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, FolderName);
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The full path of a file in the folder.</summary>
    public string GetPath(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>True if the file exists.</summary>
    public bool Exists(string name) => File.Exists(GetPath(name));

    /// <summary>The whole text of a file. Throws the platform's IO errors (a missing file among them).</summary>
    public string ReadAllText(string name) => File.ReadAllText(GetPath(name));

    /// <summary>
    /// Replaces a file's text so that a crash at any moment leaves either the old or the new file, never a
    /// half-written one: the text goes to a temporary file beside it, is flushed to the disk, and is then
    /// renamed over the old file.
    /// </summary>
    public void WriteAllTextAtomic(string name, string text)
    {
        Directory.CreateDirectory(Path);
        string target = GetPath(name);
        string temporary = target + TemporarySuffix;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, target, overwrite: true);
    }

    /// <summary>Appends text to a file (creating folder and file as needed) and flushes it to the disk.</summary>
    public void AppendText(string name, string text)
    {
        Directory.CreateDirectory(Path);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        using var stream = new FileStream(GetPath(name), FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <inheritdoc/>
    public override string ToString() => Path;
}
