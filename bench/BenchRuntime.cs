using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// A runtime for a benchmark: no log file, preferences in memory, a temporary data folder removed with it.
/// </summary>
sealed class BenchRuntime : IDisposable
{
    readonly string _dataDir;

    public BenchRuntime(IBackend backend, IReadOnlyList<string>? contentRoots = null)
    {
        _dataDir = Directory.CreateTempSubdirectory("ridgehaul-bench-").FullName;
        try
        {
            Runtime = new Runtime(new RuntimeOptions
            {
                Backend = backend,
                DataDirectory = _dataDir,
                ContentRoots = contentRoots ?? [],
                LogToFile = false,
                InMemoryPreferences = true,
            });
        }
        catch
        {
            DeleteDataDir();
            throw;
        }
    }

    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        DeleteDataDir();
    }

    void DeleteDataDir()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
