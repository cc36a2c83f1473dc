using System.Runtime.InteropServices;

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

    /// <summary>The ending of the temporary files an atomic write goes through.</summary>
    public const string TemporarySuffix = ".tmp";

    private const string FolderName = "throng";
    private const string TemporaryPrefix = "throng-";

    /// <summary>A folder at <paramref name="path"/> (made absolute); nothing is created until the first write.</summary>
    public StorageFolder(string path)
        : this(path, temporary: false)
    {
    }

    private StorageFolder(string path, bool temporary)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        IsTemporary = temporary;
    }

    /// <summary>The folder's absolute path (it may not exist yet).</summary>
    public string Path { get; }

    /// <summary>True for a folder made by <see cref="CreateTemporary"/>: it belongs to one run and is deleted with it.</summary>
    public bool IsTemporary { get; }

    /// <summary>The user's data folder, found from the process environment.</summary>
    public static StorageFolder ForUser() => new(ResolveUserPath(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()));

    /// <summary>
    /// A fresh folder of its own under the system's temporary folder (created on first write), named
    /// <c>throng-&lt;guid&gt;</c>. Whoever owns it calls <see cref="DeleteIfTemporary"/> when the run ends.
    /// </summary>
    public static StorageFolder CreateTemporary() =>
        new(System.IO.Path.Combine(System.IO.Path.GetTempPath(), TemporaryPrefix + Guid.NewGuid().ToString("N")), temporary: true);

    /// <summary>
    /// Deletes the folder and everything in it if it is a temporary one (a user's folder is never touched).
    /// Returns false if a temporary folder could not be deleted (a file still open elsewhere); that is left
    /// for the system's cleaning of its temporary folder.
    /// </summary>
    public bool DeleteIfTemporary()
    {
        if (!IsTemporary || !Directory.Exists(Path))
            return true;
        try
        {
            Directory.Delete(Path, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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
    /// Replaces a file's text so that a crash at any moment, or another process saving at the same time,
    /// leaves either the old or a new file, never an empty or half-written one: the text goes to a
    /// temporary file of its own beside it (<c>name.&lt;guid&gt;.tmp</c>), is flushed to the disk, is renamed
    /// over the old file, and the folder is flushed so that the rename itself survives a power cut. Leftovers
    /// of earlier writes (a crash, a kill, a folder in the way) are removed afterwards; a temporary file
    /// younger than <see cref="StaleAfter"/> may be another process's save in progress and is left alone.
    /// Throws the platform's IO errors; the old file is then untouched.
    /// </summary>
    public void WriteAllTextAtomic(string name, string text) => WriteAllBytesAtomic(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// <see cref="WriteAllTextAtomic"/> for text already encoded as UTF-8. Saving the same file again and
    /// again (the game's progress in the middle of a level) reuses its paths and looks for leftovers without
    /// listing them, so a save allocates little beyond its temporary name and the system's file handle.
    /// </summary>
    public void WriteAllBytesAtomic(string name, ReadOnlySpan<byte> bytes)
    {
        if (!Directory.Exists(Path))
            Directory.CreateDirectory(Path);
        if (OperatingSystem.IsLinux())
        {
            WriteAtomicLinux(name, bytes);
            return;
        }
        string target = TargetOf(name);
        // A fresh name for every write: another process cleaning what looks stale to it may delete a name it
        // listed a moment ago, which must never be a file written since.
        string temporary = $"{target}.{Guid.NewGuid():N}{TemporarySuffix}";
        DateTime written;
        try
        {
            using (var handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            // The file system's own clock, not the game's: leftovers are judged by the same clock that dated them.
            written = File.GetLastWriteTimeUtc(temporary);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(_folderBytes ??= System.Text.Encoding.UTF8.GetBytes(Path + "\0"));
        RemoveStaleTemporaries(name, written - StaleAfter);
    }

    /// <summary>
    /// The same steps as the general write through the system's own calls and byte paths made once per name,
    /// so that a save in the middle of a level allocates nothing: a fresh temporary name written into the
    /// name's own buffer, created exclusively, written, flushed, closed, renamed over the file, the folder
    /// flushed, and leftovers looked for by reading the folder's entries in place.
    /// </summary>
    private void WriteAtomicLinux(string name, ReadOnlySpan<byte> bytes)
    {
        var paths = PathsOf(name);
        lock (paths)
        {
            var temporary = paths.Temporary;
            // A fresh name for every write (see the general write).
            if (!Guid.NewGuid().TryFormat(temporary.AsSpan(paths.Target.Length), out _, "N"))
                throw new InvalidOperationException("no room for a temporary name");
            int descriptor = Posix.open(temporary, Posix.WriteOnly | Posix.Create | Posix.Exclusive | Posix.CloseOnExec, Posix.NewFileMode);
            if (descriptor < 0)
                throw ErrorOf(Marshal.GetLastPInvokeError(), paths.Name);
            try
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint count = Posix.write(descriptor, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
                    if (count < 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        if (error == Posix.Interrupted)
                            continue;
                        throw ErrorOf(error, paths.Name);
                    }
                    done += (int)count;
                }
                if (Posix.fsync(descriptor) < 0)
                    throw ErrorOf(Marshal.GetLastPInvokeError(), paths.Name);
                int closed = Posix.close(descriptor);
                descriptor = -1;
                if (closed < 0)
                    throw ErrorOf(Marshal.GetLastPInvokeError(), paths.Name);
                if (Posix.rename(temporary, paths.Target) < 0)
                    throw ErrorOf(Marshal.GetLastPInvokeError(), paths.Name);
            }
            catch
            {
                if (descriptor >= 0)
                    _ = Posix.close(descriptor);
                _ = Posix.unlink(temporary);
                throw;
            }
        }
        FlushFolder(_folderBytes ??= System.Text.Encoding.UTF8.GetBytes(Path + "\0"));
        if (HasLeftoversInPlace(paths))
        {
            // The renamed file keeps the temporary's date: the file system's clock, as the general write uses.
            RemoveStaleTemporaries(name, File.GetLastWriteTimeUtc(GetPath(name)) - StaleAfter);
        }
    }

    private readonly Dictionary<string, NamePaths> _namePaths = [];

    private NamePaths PathsOf(string name)
    {
        lock (_namePaths)
        {
            if (!_namePaths.TryGetValue(name, out var paths))
            {
                paths = new NamePaths(name, TargetOf(name));
                _namePaths.Add(name, paths);
            }
            return paths;
        }
    }

    /// <summary>One file's paths as the system takes them: UTF-8, ending in a zero byte.</summary>
    private sealed class NamePaths
    {
        public NamePaths(string name, string target)
        {
            Name = target;
            Target = System.Text.Encoding.UTF8.GetBytes(target + "\0");
            // "target.<32 hex digits>.tmp": the digits go right after the target's dot.
            Temporary = System.Text.Encoding.UTF8.GetBytes(target + "." + new string('0', 32) + TemporarySuffix + "\0");
            Own = System.Text.Encoding.UTF8.GetBytes(name);
        }

        /// <summary>The file's full path, for errors.</summary>
        public string Name { get; }

        public byte[] Target { get; }

        /// <summary>A write's temporary path; the digits after the target are written anew by each write.</summary>
        public byte[] Temporary { get; }

        /// <summary>The file's own name in the folder.</summary>
        public byte[] Own { get; }
    }

    // What HasLeftovers finds, read from the folder's entries where the system keeps them.
    private bool HasLeftoversInPlace(NamePaths paths)
    {
        nint folder = Posix.opendir(_folderBytes!);
        if (folder == 0)
            return false;
        try
        {
            // The entry name buffer is one for the folder.
            lock (_entryName)
            {
                for (nint entry = Posix.readdir(folder); entry != 0; entry = Posix.readdir(folder))
                {
                    if (IsLeftoverEntry(entry + Posix.EntryNameOffset, paths.Own))
                        return true;
                }
                return false;
            }
        }
        finally
        {
            _ = Posix.closedir(folder);
        }
    }

    // The entry's zero-ended name, copied into a buffer kept for it, checked by the same rule as the text names.
    private bool IsLeftoverEntry(nint entryName, byte[] name)
    {
        int length = 0;
        while (Marshal.ReadByte(entryName, length) != 0)
            length++;
        if (_entryName.Length < length)
            return false;
        Marshal.Copy(entryName, _entryName, 0, length);
        return IsLeftoverName<byte>(_entryName.AsSpan(0, length), name, ".tmp"u8, (byte)'.');
    }

    // A folder entry's name is at most 255 bytes on the file systems the game writes to.
    private readonly byte[] _entryName = new byte[256];

    private static Exception ErrorOf(int error, string path)
    {
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(error)}";
        return error is Posix.AccessDenied or Posix.NotPermitted or Posix.ReadOnlyFileSystem
            ? new UnauthorizedAccessException(message)
            : new IOException(message, error);
    }

    private readonly Dictionary<string, string> _targets = [];
    private byte[]? _folderBytes;

    private string TargetOf(string name)
    {
        lock (_targets)
        {
            if (!_targets.TryGetValue(name, out var target))
            {
                target = GetPath(name);
                _targets.Add(name, target);
            }
            return target;
        }
    }

    /// <summary>How old another write's temporary file must be before it counts as abandoned.</summary>
    public static TimeSpan StaleAfter { get; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Copies a file to a new name beside it that no file has yet: <c>name + suffix</c>, else
    /// <c>name + suffix + ".2"</c>, <c>".3"</c>, … Returns the new file's name. Throws the platform's IO errors.
    /// </summary>
    public string KeepCopy(string name, string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        string source = GetPath(name);
        for (int attempt = 1; ; attempt++)
        {
            string copy = attempt == 1 ? name + suffix : $"{name}{suffix}.{attempt}";
            if (File.Exists(GetPath(copy)) || Directory.Exists(GetPath(copy)))
                continue;
            try
            {
                File.Copy(source, GetPath(copy), overwrite: false);
                return copy;
            }
            catch (IOException) when (File.Exists(GetPath(copy)))
            {
                // Another process took this name a moment ago: try the next one.
            }
        }
    }

    /// <summary>The leftovers of interrupted atomic writes of <paramref name="name"/> (files or folders).</summary>
    public IReadOnlyList<string> TemporaryLeftovers(string name)
    {
        if (!Directory.Exists(Path))
            return [];
        var found = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path, name + "*" + TemporarySuffix))
        {
            string entryName = System.IO.Path.GetFileName(entry);
            if (IsLeftoverName(entryName, name))
                found.Add(entryName);
        }
        return found;
    }

    private void RemoveStaleTemporaries(string name, DateTime olderThan)
    {
        // Most saves find nothing to clean: look without listing (a list, names and paths for every save).
        if (!HasLeftovers(name))
            return;
        foreach (var leftover in TemporaryLeftovers(name))
        {
            string path = GetPath(leftover);
            try
            {
                if (Directory.Exists(path))
                    Directory.Delete(path, recursive: true);
                else if (leftover == name + TemporarySuffix || File.GetLastWriteTimeUtc(path) < olderThan)
                    File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not ours to delete: the next save tries again.
            }
        }
    }

    private bool HasLeftovers(string name)
    {
        var entries = new System.IO.Enumeration.FileSystemEnumerable<bool>(Path, static (ref System.IO.Enumeration.FileSystemEntry _) => true)
        {
            ShouldIncludePredicate = (ref System.IO.Enumeration.FileSystemEntry entry) => IsLeftoverName(entry.FileName, name),
        };
        using var found = entries.GetEnumerator();
        return found.MoveNext();
    }

    // The leftovers of a name: "name.tmp" (the older fixed name) and "name.<anything>.tmp", whether the folder's
    // names come as text or as the system's bytes.
    private static bool IsLeftoverName<T>(ReadOnlySpan<T> entry, ReadOnlySpan<T> name, ReadOnlySpan<T> suffix, T dot)
        where T : IEquatable<T> =>
        entry.Length >= name.Length + suffix.Length && entry.StartsWith(name) && entry.EndsWith(suffix)
        && (entry.Length == name.Length + suffix.Length || entry[name.Length].Equals(dot));

    private static bool IsLeftoverName(ReadOnlySpan<char> entry, string name) =>
        IsLeftoverName(entry, name, TemporarySuffix, '.');

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write's cleaning.
        }
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (POSIX systems), so that a rename is kept after a power cut.
    /// Best effort: file systems that cannot flush a folder (and Windows, where a rename is already
    /// written through) are left as they are.
    /// </summary>
    private static void FlushFolder(byte[] bytes)
    {
        if (OperatingSystem.IsWindows())
            return;
        int descriptor = Posix.open(bytes, 0);
        if (descriptor < 0)
            return;
        _ = Posix.fsync(descriptor);
        _ = Posix.close(descriptor);
    }

    private static class Posix
    {
        internal const int WriteOnly = 0x1;
        internal const int Create = 0x40;
        internal const int Exclusive = 0x80;
        internal const int CloseOnExec = 0x80000;
        internal const int NewFileMode = 0x1B6; // rw for all, less the process's mask, as the runtime's own new files
        internal const int NotPermitted = 1;
        internal const int Interrupted = 4;
        internal const int AccessDenied = 13;
        internal const int ReadOnlyFileSystem = 30;

        /// <summary>Where a folder entry's name starts in the system's entry record (64-bit Linux).</summary>
        internal const int EntryNameOffset = 19;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        internal static extern nint write(int descriptor, ref byte bytes, nint count);

        [DllImport("libc", SetLastError = true)]
        internal static extern int rename(byte[] from, byte[] to);

        [DllImport("libc", SetLastError = true)]
        internal static extern int unlink(byte[] path);

        [DllImport("libc", SetLastError = true)]
        internal static extern nint opendir(byte[] path);

        [DllImport("libc", SetLastError = true)]
        internal static extern nint readdir(nint folder);

        [DllImport("libc", SetLastError = true)]
        internal static extern int closedir(nint folder);

        [DllImport("libc", SetLastError = true)]
        internal static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int descriptor);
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
