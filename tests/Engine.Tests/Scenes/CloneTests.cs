/*
 * Checks what a copied scene object shares with its original and what it owns. Both tests load the
 * "Yard" scene into a harness, copy an object found there by name and compare the components of
 * the two. References to things inside the copied object must lead into the copy, while those to
 * outside objects and assets stay as they are.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

public class CloneTests
{
    [Fact]
    public void A_copy_carries_fields_points_inside_itself_and_wakes()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var original = Find.Object("Stack/Open")!;
        var keeper = Find.Object("Keeper")!;
        // These values are set after loading, so the copy has to take them from the live object
        // and not from the scene as loaded.
        original.GetComponent<Settings>()!.levels = [4, 5];
        original.GetComponent<Settings>()!.wheel = new WheelSpec { radius = 0.7f, label = "rear" };
        // One entry points inside the copied object and one outside, so a single array covers both
        // ways of treating a reference.
        original.GetComponent<Links>()!.others = [original.GetComponent<Links>()!, keeper.GetComponent<Links>()!];

        var copy = SceneObject.Instantiate(original, new Vector3(0, 5, 0), Quaternion.Identity);
        var s = copy.GetComponent<Settings>()!;
        var links = copy.GetComponent<Links>()!;

        Assert.Equal("open crate", s.label);
        Assert.Equal([4, 5], s.levels);
        // Equal content in a different array: a later edit of one object's levels cannot show in
        // the other.
        Assert.NotSame(original.GetComponent<Settings>()!.levels, s.levels);
        Assert.Equal(0.7f, s.wheel!.radius);
        Assert.NotSame(original.GetComponent<Settings>()!.wheel, s.wheel);
        Assert.Same(original.GetComponent<Settings>()!.spawn, s.spawn);              // assets are shared
        Assert.Same(copy.Find("Lid"), links.target);                                   // inside: remapped
        Assert.Same(links, links.others[0]);
        Assert.Same(keeper.GetComponent<Links>(), links.others[1]);                    // outside: kept
        Assert.False(copy.Find("Lid")!.ActiveSelf);
        Assert.True(links.awakeSawTarget);
        Assert.Equal(new Vector3(0, 5, 0), copy.Transform.Position);
        Assert.Equal("Prop", copy.Tag);
    }

    [Fact]
    public void Bound_calls_in_a_copy_target_the_copy()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var button = Find.Object("Button")!;
        var copy = button.Clone();
        copy.GetComponent<Clicker>()!.onClick.Invoke();
        Assert.Equal(["Press", "Choose 3", "Named GamePlay"], copy.GetComponent<Clicker>()!.Heard);
        // Had the bound calls kept their old target, they would have been recorded here and not in
        // the copy.
        Assert.Empty(button.GetComponent<Clicker>()!.Heard);
    }
}
