/*
 * Checks three moving props of the world: spinning coins, turning decorations and the block
 * pyramid that answers the M and N keys. The tests stage a prop in a headless game, mostly through
 * Yard, then drive it by stepping whole frames and read the transforms afterwards. The first step
 * after placing lets the components start, so it comes before any snapshot or key tap. A tapped
 * key is taken up by the next step, and expected counts and angles are worked out from frame
 * numbers. Time.timeScale is shared static state, set just before the steps it should affect.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Tests.World;

public class SpinAndPyramidTests
{
    /// <summary>
    /// Angles are in degrees, one per axis, as in the inline data.
    /// </summary>
    static Quaternion Euler(float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z));

    [Theory]
    [InlineData(1, 1f, 100f / 60f)]       // 1.67 degrees a frame at 60 frames a second
    [InlineData(60, 1f, 100f)]
    [InlineData(60, 0.5f, 50f)]           // game time, not real time
    [InlineData(30, 0f, 0f)]
    public void Coins_turn_about_their_own_vertical_axis_at_100_degrees_a_second_of_game_time(int frames, float timeScale, float degrees)
    {
        using var game = Yard.Open();
        var row = Yard.Place("CoinRow", Vector3.Zero, yaw: 90f);
        var coins = row.GetComponent<CoinsRotator>()!;
        var tilted = coins.Transform.GetChild(1);
        tilted.LocalRotation = Euler(0, 0, 30);            // leaning over: it still spins about its own up
        game.Step();                                       // its first frame lists the coins
        Assert.Equal(5, coins.coins.Count);
        var before = coins.coins.Select(c => c.LocalRotation).ToArray();
        Time.timeScale = timeScale;
        game.Step(frames);
        for (var i = 0; i < before.Length; i++)
        {
            // The spin stands on the right of the product, so it is applied in the coin's own
            // frame before the starting rotation; swapped, it would turn the tilted coin about the
            // world's up. For 60 frames at half speed: 60 / 60 s * 0.5 * 100 = 50 degrees.
            var expected = before[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            // The tolerance allows for Yard.Angle's coarseness near zero: one float step below 1
            // in the dot product already reads as about 0.04 degrees.
            Assert.True(Yard.Angle(expected, coins.coins[i].LocalRotation) < 0.05f, $"coin {i}: {Yard.Angle(before[i], coins.coins[i].LocalRotation)} degrees");
        }
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 50, 1f, 90f, 0f, 0f)]           // one second of physics steps
    [InlineData(0f, -45f, 0f, 50, 1f, 0f, -45f, 0f)]
    [InlineData(0f, 0f, 30f, 100, 0.5f, 0f, 0f, 30f)]         // 100 frames of 0.02 s at half speed: 50 steps
    public void Decorations_turn_about_their_own_axes_each_physics_step(float sx, float sy, float sz, int frames, float timeScale, float ex, float ey, float ez)
    {
        using var game = new Harness(frameDelta: 0.02);
        var fan = new SceneObject("Fan");
        fan.Transform.Rotation = Euler(0, 0, 90);           // on its side: its own axes are not the world's
        var spin = fan.AddComponent<rotate>();
        (spin.speedX, spin.speedY, spin.speedZ) = (sx, sy, sz);
        Time.timeScale = timeScale;
        game.Step(frames);
        // Start on the left, turn on the right, for a turn about the fan's own axes. Lying on its
        // side, its Y axis runs along the world's X, so a component turning about world axes fails
        // the second case.
        var expected = Euler(0, 0, 90) * Euler(ex, ey, ez);
        // One missed or extra step shows up: even at 30 degrees a second it is 30 * 0.02 = 0.6
        // degrees, three times the tolerance.
        Assert.True(Yard.Angle(expected, fan.Transform.Rotation) < 0.2f, $"{Yard.Angle(expected, fan.Transform.Rotation)} degrees off");
    }

    [Fact]
    public void M_hides_the_placed_blocks_and_shows_them_again_in_order_one_every_three_frames()
    {
        using var game = Yard.Open();
        var pyramid = Yard.Place("Pyramid", Vector3.Zero);
        var blocks = pyramid.Find("Blocks")!.Transform;
        Assert.Equal(30, blocks.ChildCount);
        game.Step();
        game.Backend.Script.Tap(Key.M);
        // Entry i is the frame in which block i was first seen active.
        var shown = new List<int>();
        for (var frame = 0; frame < 95; frame++)
        {
            game.Step();
            // A block is recorded when the blocks before it already have entries, so the list
            // grows in child order and takes each block once.
            for (var i = 0; i < blocks.ChildCount; i++)
                if (blocks.GetChild(i).SceneObject.ActiveSelf && shown.Count == i) shown.Add(frame);
            // Just the first shown.Count blocks may be active. In frame 0 this also proves that
            // the key press hid the others, and later that no block goes dark again.
            Assert.True(Enumerable.Range(0, blocks.ChildCount).All(i => blocks.GetChild(i).SceneObject.ActiveSelf == i < shown.Count),
                $"frame {frame}: the blocks shown are not the first ones in order");
        }
        // The frame that takes the key shows block 0, then one follows every third frame: 0, 3, 6
        // up to 87. The 95 frames run a little past that last one.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => 3 * i), shown);
    }

    /// <summary>
    /// Columns are size, shallow, block count, name and position of the last block. Size 3 gives 9
    /// + 4 + 1 = 14 blocks. Shallow size 4 keeps the rims of the lower layers: 16 - 4 = 12, 9 - 1 =
    /// 8, then 4 and 1. Each layer rises 0.5 and moves in by 0.5, so the top of size 4 is at 3 *
    /// 0.5 = 1.5 on every axis.
    /// </summary>
    public static TheoryData<int, bool, int, string, Vector3> Pyramids => new()
    {
        { 3, false, 14, "Block: 1.3.1", new Vector3(1, 1, 1) },
        { 3, true, 13, "Block: 1.3.1", new Vector3(1, 1, 1) },          // the bottom layer's centre is skipped
        { 4, true, 12 + 8 + 4 + 1, "Block: 1.4.1", new Vector3(1.5f, 1.5f, 1.5f) },
        { 1, false, 1, "Block: 1.1.1", Vector3.Zero },
        { 0, false, 0, "", Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Pyramids))]
    public void N_generates_a_pyramid_one_block_a_frame_from_the_sample_block(int size, bool shallow, int count, string top, Vector3 topPosition)
    {
        using var game = Yard.Open();
        var pyramid = Yard.Place("Pyramid", Vector3.Zero);
        var builder = pyramid.GetComponent<PyramidBuilder>()!;
        (builder.pyramidSize, builder.isShallow) = (size, shallow);
        // Inactive objects are included because the sample need not be active; it is expected to
        // be hidden at the end.
        var sample = builder.sampleBlock!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        var sampleColor = sample.material!.color;
        game.Step();
        game.Backend.Script.Tap(Key.N);
        // The frame that takes the key already places block 1, so the child count equals the frame
        // number. With a count of 0 the loop is skipped and the key is taken in the steps after
        // it.
        for (var frame = 1; frame <= count; frame++)
        {
            game.Step();
            Assert.Equal(frame, builder.parent!.Transform.ChildCount);
        }
        // Extra frames show that building stops at the full count.
        game.Step(3);
        var holder = builder.parent!.Transform;
        Assert.Equal(count, holder.ChildCount);
        Assert.False(builder.sampleBlock.ActiveSelf);
        Assert.Equal(sampleColor, sample.material.color);
        if (count == 0) return;

        Assert.Equal("Block: 1.1.1", holder.GetChild(0).SceneObject.Name);
        var last = holder.GetChild(count - 1);
        Assert.Equal(top, last.SceneObject.Name);
        Assert.True(Yard.Near(topPosition, last.Position), $"{last.Position}");
        // Add returns false for a material already in the set, which is how sharing between blocks
        // is caught.
        var materials = new HashSet<Material>();
        foreach (var block in holder.Children)
        {
            Assert.True(block.SceneObject.ActiveInHierarchy);
            var renderer = block.SceneObject.GetComponentInChildren<MeshRenderer>()!;
            Assert.True(materials.Add(renderer.material!), "two blocks share a material");
            var c = renderer.material!.color;
            Assert.True(c.R is >= 0.8f and <= 1f && c.G is >= 0.8f and <= 1f && c.B is >= 0.8f and <= 1f && c.A == 1f, $"{c}");
            var s = block.LocalScale;
            // Width and depth vary by up to 5 percent, but the height is exactly 0.5, the same as
            // the rise between layers.
            Assert.True(s.X is >= 0.95f and <= 1f && s.Y == 0.5f && s.Z is >= 0.95f and <= 1f, $"{s}");
        }
    }

    [Fact]
    public void A_new_generation_throws_away_the_one_going_up_and_follows_the_builder_where_it_stands()
    {
        using var game = Yard.Open();
        var pyramid = Yard.Place("Pyramid", new Vector3(10, 2, -5), yaw: 90f);
        var builder = pyramid.GetComponent<PyramidBuilder>()!;
        builder.pyramidSize = 3;
        game.Step();
        builder.BuildFromScratch();
        game.Step(5);
        // Keep the first holder here, since builder.parent points to another object after the
        // restart.
        var first = builder.parent!;
        Assert.Equal(6, first.Transform.ChildCount);     // the first block comes at once

        game.Backend.Script.Tap(Key.N);
        game.Step();
        Assert.True(first.IsDestroyed);
        Assert.Single(builder.parent!.Transform.Children);
        // One block stands and 13 are to come, so 20 frames are enough to finish.
        game.Step(20);
        var holder = builder.parent!.Transform;
        Assert.Equal(14, holder.ChildCount);
        var top = holder.GetChild(13);
        // The expected top is given in the builder's local space, so its offset and its yaw both
        // have to carry over to the blocks.
        Assert.True(Yard.Near(pyramid.Transform.TransformPoint(new Vector3(1, 1, 1)), top.Position), $"{top.Position}");
        Assert.True(Yard.Angle(pyramid.Transform.Rotation, top.Rotation) < 0.01f);
    }
}
