/*
 * Breaks one value in a copy of a shipped content file and checks the error that loading it gives.
 * The copy sits in a temporary overlay folder that the Harness searches before the shipped
 * content, so the shipped files stay untouched. Scenes and resources report failure in different
 * ways, so the test reads the error from the load operation or from the log before comparing it.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Level;

/// <summary>
/// Shipped level, menu and vehicle files with one value a level author got wrong: each fails its load
/// with the file, the object path and what is wrong, instead of a level that cannot be won (no time), a
/// mode that does not exist or a wheel turned inside out.
/// </summary>
public class LevelContentCheckTests
{
    /// <summary>
    /// Each row holds the file, the exact shipped text to find, the wrong text to put in its place,
    /// and a part of the error expected. A change to spacing or values in a shipped file must be
    /// matched in the second column. The 1e39 row is a number too large for a float.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        { "scenes/0_Level0.json", "\"levelTime\": 170", "\"levelTime\": 0", "scenes/0_Level0.json: Level LevelInfo.levelTime: must be at least 1, not 0" },
        { "scenes/1_Level2.json", "\"levelTime\": 110", "\"levelTime\": -110", "Level LevelInfo.levelTime: must be at least 1, not -110" },
        { "scenes/0_Level0.json", "\"envNo\": 0", "\"envNo\": 20", "scenes/0_Level0.json: Level LevelInfo.envNo: must be from 0 to 19, not 20" },
        { "scenes/1_Level2.json", "\"currentMode\": 1", "\"currentMode\": 3", "scenes/1_Level2.json: Level LevelInfo.currentMode: must be from 0 to 2, not 3" },
        { "scenes/0_Level0.json", "\"position\": [-59.564, 0.654, 80.79]", "\"position\": [1e39, 0.654, 80.79]",
            "scenes/0_Level0.json: Level/TruckStartPos: \"position\" must be [x, y, z] of numbers within ±1000000" },
        { "scenes/MainMenu.json", "\"method\": \"ContinueFromMode\", \"argument\": 2", "\"method\": \"ContinueFromMode\", \"argument\": 3",
            "the argument of 'ContinueFromMode' must be from 0 to 2, not 3" },
        { "resources/TruckPlayer/CargoTruck.json", "{ \"type\": \"WheelCollider\", \"radius\": 0.5,", "{ \"type\": \"WheelCollider\", \"radius\": -0.5,",
            "resources/TruckPlayer/CargoTruck.json: CargoTruck/" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void A_wrong_value_fails_the_load_naming_the_file_and_the_object(string file, string shipped, string wrong, string message)
    {
        var overlay = Directory.CreateTempSubdirectory("ridgehaul-levelcheck-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(ContentLocator.FindDefaultRoot(), file));
            // Without this check, a row that no longer matches its file would replace nothing, and
            // the test would load unbroken content.
            Assert.Contains(shipped, text);
            // The subfolder has to be created first, because WriteAllText does not create missing
            // folders.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(overlay, file))!);
            File.WriteAllText(Path.Combine(overlay, file), text.Replace(shipped, wrong));
            using var game = new Harness(overlay: overlay);
            string? error;
            if (file.StartsWith("scenes/"))
            {
                var op = game.Runtime.Scenes.LoadAsync(Path.GetFileNameWithoutExtension(file));
                game.Step(2);
                // A failed scene load does not count as done: the operation stays unfinished and
                // carries its error.
                Assert.False(op.IsDone);
                error = op.Error;
            }
            else
            {
                // A resource that fails to load comes back as null, so its message has to be taken
                // from the last error logged.
                Assert.Null(Resources.Load<Template>("TruckPlayer/CargoTruck"));
                error = game.Errors.LastOrDefault();
            }
            Assert.NotNull(error);
            Assert.Contains(message, error);
            // The row for the vehicle only names the file and the start of the object path, so the
            // field and its limit are checked here.
            if (file.StartsWith("resources/")) Assert.Contains("WheelCollider.radius: must be at least 0, not -0.5", error);
        }
        finally
        {
            // The harness declared inside the try block is disposed before this runs, so the
            // overlay is no longer in use when it is deleted.
            Directory.Delete(overlay, true);
        }
    }
}
