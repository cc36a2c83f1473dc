namespace Throng.Window.Tests;

/// <summary>
/// A temporary folder of a window test, and the game's progress kept in it (never in the user's folder)
/// while the test runs: <c>THRONG_DATA_DIR</c> points into it until disposed, then gets its old value back.
/// </summary>
internal sealed class GameFolder : IDisposable
{
    private readonly string? _dataDirBefore = Environment.GetEnvironmentVariable("THRONG_DATA_DIR");

    public GameFolder(string prefix, string progress)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable("THRONG_DATA_DIR", System.IO.Path.Combine(Path, progress));
    }

    /// <summary>The folder itself.</summary>
    public string Path { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("THRONG_DATA_DIR", _dataDirBefore);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
