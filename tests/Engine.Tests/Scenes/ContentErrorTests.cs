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
        { "mistake deep in the hierarchy", """{"objects":[{"name":"Thing","children":[{"name":"Inner","components":[{"type":"Nope"}]}]}]}""",
            "scenes/Bad.json: Thing/Inner: unknown component type 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_fails_the_load_with_a_message_that_names_it(string mistake, string json, string message)
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "Bad.json"), json);
            using var h = new EngineHarness(extraContent: content);
            h.Runtime.Scenes.Load("Level");
            var op = h.Runtime.Scenes.LoadAsync("Bad");
            h.Step(3);
            Assert.False(op.IsDone, mistake);
            Assert.NotNull(op.Error);
            Assert.Contains(message, op.Error);
            Assert.Contains(h.Errors, e => e.Contains(message));
            // Nothing of the bad scene was left behind and the loaded one is untouched.
            Assert.Equal(["Level"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
            Assert.Equal(["Ground"], h.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
