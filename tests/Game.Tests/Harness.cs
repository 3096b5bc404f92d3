using Ridgehaul.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgehaul.Game.Tests;

/// <summary>A headless game on a fresh data folder, driven frame by frame; removed afterwards.</summary>
public sealed class Harness : IDisposable
{
    public Harness(string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("ridgehaul-game-").FullName;
        Backend = new HeadlessBackend();
        Runtime = new Runtime(new RuntimeOptions { Backend = Backend, DataDirectory = DataDir });
    }

    public string DataDir { get; }
    public HeadlessBackend Backend { get; }
    public Runtime Runtime { get; }
    public SilentAudio Audio => Backend.SilentAudio;

    public Harness Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        return this;
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        Assert.True(Runtime.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
    }

    public bool SceneLoaded(string name) => Runtime.Scenes.GetSceneByName(name) is not null;

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
