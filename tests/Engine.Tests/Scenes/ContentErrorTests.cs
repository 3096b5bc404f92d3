/*
 * These tests feed the scene loader faulty content and check that the load reports the fault, in
 * terms of file, object path and wrong name, without changing what is already loaded. A table of
 * small JSON scenes drives one theory, which writes each scene to a temporary content folder,
 * loads a good scene first and then asks for the bad one. A separate test covers files that are
 * too long. Both hand their folder to an EngineHarness and step it so the load can run, then read
 * the operation's Error. The components named in the JSON, such as Settings, Links and Clicker,
 * are fixtures whose member names appear in the expected messages.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

/// <summary>Mistakes in scene files fail the load with the file, the place and the wrong name.</summary>
public class ContentErrorTests
{
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "misspelt component type", """{"objects":[{"name":"Thing","components":[{"type":"Setings"}]}]}""",
            "scenes/Bad.json: Thing: unknown component type 'Setings' (did you mean 'Settings'?)" },
        { "misspelt field", """{"objects":[{"name":"Thing","components":[{"type":"Settings","cont":1}]}]}""",
            "scenes/Bad.json: Thing: Settings has no public field or settable property 'cont' (did you mean 'count'?)" },
        { "value of the wrong kind", """{"objects":[{"name":"Thing","components":[{"type":"Settings","count":"seven"}]}]}""",
            "scenes/Bad.json: Thing Settings.count: expected a whole number" },
        { "enum name that does not exist", """{"objects":[{"name":"Thing","components":[{"type":"Settings","surface":"Lava"}]}]}""",
            "Thing Settings.surface: expected one of Asphalt, Mud, Water" },
        { "reference to nothing", """{"objects":[{"name":"Thing","components":[{"type":"Links","target":{"ref":"Nowhere/At/All"}}]}]}""",
            "scenes/Bad.json: Thing Links.target: no object at path 'Nowhere/At/All'" },
        { "reference to an object without the component", """{"objects":[{"name":"Thing","components":[{"type":"Links","settings":{"ref":"Thing"}}]}]}""",
            "Thing Links.settings: 'Thing' has no Settings component" },
        { "broken JSON", "{\"objects\": [\n  {\"name\": \"Thing\",,}\n]}", "scenes/Bad.json: line 2, column" },
        { "unknown template", """{"objects":[{"template":"Parts/Nope"}]}""", "scenes/Bad.json: Nope: resources/Parts/Nope.json: there is no template 'Parts/Nope'" },
        { "override of a missing child", """{"objects":[{"template":"Parts/Crate","overrides":{"Handle":{"active":false}}}]}""",
            "scenes/Bad.json: Crate/Handle: the template has no object at 'Handle'" },
        { "binding to a missing method", """{"objects":[{"name":"B","components":[{"type":"Clicker","onClick":{"target":"B","method":"Prss"}}]}]}""",
            "B Clicker.onClick: no public method 'Prss' taking no argument" },
        { "binding argument of the wrong kind", """{"objects":[{"name":"B","components":[{"type":"Clicker","onClick":{"target":"B","method":"Choose","argument":"x"}}]}]}""",
            "no public method 'Choose' taking the argument \"x\"" },
        { "binding with both find and target", """{"objects":[{"name":"B","components":[{"type":"Clicker","onClick":{"find":"Service","target":"B","method":"Press"}}]}]}""",
            "B Clicker.onClick: a binding has either \"find\" or \"target\"" },
        { "binding that finds a method its type lacks", """{"objects":[{"name":"B","components":[{"type":"Clicker","onValue":{"find":"Service","method":"Volum"}}]}]}""",
            "B Clicker.onValue: no public method 'Volum' taking no argument on Service" },
        { "misspelt object key", """{"objects":[{"name":"Thing","positon":[0,0,0]}]}""",
            "scenes/Bad.json: Thing: unknown key 'positon' (did you mean 'position'?)" },
        { "missing asset", """{"objects":[{"name":"Thing","components":[{"type":"Settings","clip":"sounds/none.wav"}]}]}""",
            "Thing Settings.clip: sounds/none.wav: no such AudioClip file" },
        // Numbers past a float's range (1e39 reads as infinity), in a vector, an object's position, a record
        // and a colour: none may reach the game (physics stops the process on a NaN).
        { "infinite vector", """{"objects":[{"name":"Thing","components":[{"type":"Settings","offset":[1e39,0,0]}]}]}""",
            "scenes/Bad.json: Thing Settings.offset: expected [x, y, z] of numbers within ±1000000" },
        { "infinite position", """{"objects":[{"name":"Thing","position":[0,-1e39,0]}]}""",
            "scenes/Bad.json: Thing: \"position\" must be [x, y, z] of numbers within ±1000000" },
        { "vector as an object with an infinite member", """{"objects":[{"name":"Thing","components":[{"type":"Settings","offset":{"x":1e39}}]}]}""",
            "Thing Settings.offset: expected [x, y, z]" },
        { "position far past any level", """{"objects":[{"name":"Thing","position":[3e38,0,0]}]}""", "Thing: \"position\" must be [x, y, z]" },
        { "infinite number in a record", """{"objects":[{"name":"Thing","components":[{"type":"Settings","wheel":{"radius":1e39}}]}]}""",
            "Thing Settings.wheel.radius: expected a finite number" },
        { "infinite colour", """{"objects":[{"name":"Thing","components":[{"type":"Settings","tint":[1,1e39,0]}]}]}""", "Thing Settings.tint: expected a colour" },
        // Sizes that drive an allocation.
        { "plane of 200000 segments", """{"objects":[{"name":"Thing","components":[{"type":"MeshRenderer","shape":{"kind":"Plane","segments":200000}}]}]}""",
            "scenes/Bad.json: Thing MeshRenderer.shape.segments: must be from 1 to 256, not 200000" },
        { "sphere of two billion rings", """{"objects":[{"name":"Thing","components":[{"type":"MeshRenderer","shape":{"kind":"Sphere","rings":2000000000}}]}]}""",
            "Thing MeshRenderer.shape.rings: must be from 1 to 128, not 2000000000" },
        { "terrain of a million cells", """{"objects":[{"name":"Thing","components":[{"type":"TerrainCollider","resolution":1000000}]}]}""",
            "Thing TerrainCollider.resolution: must be from 2 to 1024, not 1000000" },
        { "a million particles", """{"objects":[{"name":"Thing","components":[{"type":"ParticleSystem","maxParticles":1000000}]}]}""",
            "Thing ParticleSystem.maxParticles: must be from 0 to 10000, not 1000000" },
        { "list longer than a content list may be", "{\"objects\":[{\"name\":\"Thing\",\"components\":[{\"type\":\"Settings\",\"levels\":["
            + string.Join(",", Enumerable.Repeat("1", 70000)) + "]}]}]}",
            "Thing Settings.levels: a list of 70000 items is longer than the 65536 a content list may hold" },
        // Nonsense that would otherwise pass.
        { "negative radius", """{"objects":[{"name":"Thing","components":[{"type":"SphereCollider","radius":-0.5}]}]}""",
            "Thing SphereCollider.radius: must be at least 0, not -0.5" },
        { "mistake deep in the hierarchy", """{"objects":[{"name":"Thing","children":[{"name":"Inner","components":[{"type":"Nope"}]}]}]}""",
            "scenes/Bad.json: Thing/Inner: unknown component type 'Nope'" },
    };

    /// <summary>
    /// Runs once per row of Mistakes. A new rule for content needs only a new row, as long as the
    /// fault lies in a single scene file that can be called Bad.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_fails_the_load_with_a_message_that_names_it(string mistake, string json, string message)
    {
        // Each case gets a folder of its own, so a Bad.json from another row can't be picked up by
        // mistake.
        var content = Directory.CreateTempSubdirectory("ridgehaul-content-").FullName;
        try
        {
            // The harness looks for scenes under a "scenes" subfolder of the extra content, and
            // the messages give the path relative to the content folder, as in "scenes/Bad.json".
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "Bad.json"), json);
            // Created after the file is written, and declared inside the try so that it is
            // disposed when the block is left, before the finally deletes the folder it was given.
            using var h = new EngineHarness(extraContent: content);
            // A good scene has to be in place first, or the checks at the end could not tell
            // whether a failed load disturbs it. Its only root object is Ground.
            h.Runtime.Scenes.Load("Level");
            var op = h.Runtime.Scenes.LoadAsync("Bad");
            // LoadAsync only starts the work, and the frames stepped here carry it to the point of
            // failure. A fixed count is enough with the harness's default loading, while the tests
            // that pass deterministicLoads: false have to wait on a clock.
            h.Step(3);
            // A failed load stays not done, so code that waits for IsDone alone would wait for
            // ever; Error is what tells the two apart. The label is passed along so that a failing
            // row can be recognised.
            Assert.False(op.IsDone, mistake);
            Assert.NotNull(op.Error);
            Assert.Contains(message, op.Error);
            // The same text must also reach the error log, since a caller may never look at the
            // operation.
            Assert.Contains(h.Errors, e => e.Contains(message));
            // Nothing of the bad scene was left behind and the loaded one is untouched.
            Assert.Equal(["Level"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
            // Comparing the whole list of roots catches both a missing Ground and a stray Thing
            // from the half-read scene.
            Assert.Equal(["Ground"], h.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Covers two ways to meet the limit: a scene file that is itself too long, and a small scene
    /// that refers to a sound that is too long. The limits differ, 8 MiB for the scene and 64 MiB
    /// for the sound.
    /// </summary>
    [Fact]
    public void Files_past_their_size_limit_fail_the_load_before_they_are_read()
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            Directory.CreateDirectory(Path.Combine(content, "sounds"));
            // A scene of 9 MiB (valid JSON padded with spaces) and a sound of 65 MiB (a sparse file).
            using (var scene = File.CreateText(Path.Combine(content, "scenes", "Huge.json")))
            {
                // The opening is 12 bytes, the padding 9 << 20 = 9437184 and the closing 2, which
                // gives the 9437198 bytes quoted in the expected message. Changing any of the
                // three writes changes that number.
                scene.Write("{\"objects\":[");
                scene.Write(new string(' ', 9 << 20));
                scene.Write("]}");
            }
            // SetLength gives the file its size without writing the data: 65 << 20 = 68157440
            // bytes, one MiB over the limit. The content is no valid sound, so only a check made
            // on the length can give the expected message.
            using (var sound = File.Create(Path.Combine(content, "sounds", "huge.wav"))) sound.SetLength(65L << 20);
            File.WriteAllText(Path.Combine(content, "scenes", "Loud.json"),
                """{"objects":[{"name":"Thing","components":[{"type":"Settings","clip":"sounds/huge.wav"}]}]}""");
            using var h = new EngineHarness(extraContent: content);
            // Both loads are started before any frame is stepped, so the failure of one must not
            // keep the other from being reported.
            var huge = h.Runtime.Scenes.LoadAsync("Huge");
            var loud = h.Runtime.Scenes.LoadAsync("Loud");
            h.Step(2);
            // Error is null if the load did not fail, and the null-conditional call then makes the
            // assertion fail too. The actual error is passed as the message so that a mismatch can
            // be read.
            Assert.True(huge.Error?.EndsWith("scenes/Huge.json: is 9437198 bytes long; a content file of this kind may be at most 8 MiB"), huge.Error);
            // The scene, the object and the field come before the sound's own path, so the reader
            // learns who asked for the file as well as which file it was.
            Assert.EndsWith("scenes/Loud.json: Thing Settings.clip: sounds/huge.wav: is 68157440 bytes long; a content file of this kind may be at most 64 MiB", loud.Error);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
