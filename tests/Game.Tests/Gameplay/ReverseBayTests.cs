using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>A parking course that ends in a bay to back into (the market square, level 8 of mode 1).</summary>
public class ReverseBayTests
{
    const int Mode = 1, Level = 7;

    static LevelRun Driving()
    {
        var game = new LevelRun();
        game.Start(mode: Mode, level: Level, scene: "GamePlayParking_Mode");
        game.ToDriving();
        return game;
    }

    /// <summary>The vehicle stood still on the bay's middle line, along metres from its middle towards the way in, facing the way in.</summary>
    static void StandAt(LevelRun game, SceneObject bay, float along)
    {
        var vehicle = game.Manager.vehicleObj!;
        var body = game.VehicleBody;
        body.isKinematic = true;
        vehicle.Transform.SetPositionAndRotation(bay.Transform.Position - bay.Transform.Forward * along + Vector3.UnitY * 0.3f,
            bay.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        body.isKinematic = false;
        game.Step(30);
    }

    [Fact]
    public void Driving_through_the_bay_nose_first_does_not_finish_and_backing_into_it_does()
    {
        using var game = Driving();
        var bay = Find.Object("Course/ReverseBay")!;
        Assert.NotNull(bay.GetComponent<ReverseBayFinish>());
        float Along() => Vector3.Dot(game.Manager.vehicleObj!.Transform.Position - bay.Transform.Position, -bay.Transform.Forward);

        // Nose first over the head line and on through the bay: it never finishes.
        StandAt(game, bay, -14f);
        game.Backend.Script.Press(Key.W);
        game.RunUntil(() => Along() > 8f, 30f, "the vehicle through the bay");
        game.Backend.Script.Release(Key.W);
        game.Step(30);
        Assert.False(game.Manager.IsCompleted);

        // Pulled up past the bay, the brake held backs it in, faster and faster, until its tail is over the head line.
        StandAt(game, bay, 20f);
        game.Backend.Script.Press(Key.S);
        game.RunUntil(() => game.Manager.IsCompleted, 30f, "the level won by backing in");
        game.Backend.Script.Release(Key.S);
        Assert.InRange(Along(), -2f, 6f);
        Assert.True(Vector3.Dot(game.Manager.vehicleObj!.Transform.Forward, -bay.Transform.Forward) > 0.95f, "the vehicle does not face out of the bay");
        Assert.Empty(game.Errors);
    }

    /// <summary>Watches the player's vehicle each frame: whether it stood still past the bay, and how far it backed.</summary>
    sealed class BackingRecorder : Behaviour
    {
        public float Backed;
        public bool StoodPast;

        protected override void Update()
        {
            var gm = Ridgehaul.Game.Level.GameManager.instance;
            if (gm?.vehicleObj is not { ActiveInHierarchy: true } v || gm.isGameOver || Find.Object("Course/ReverseBay") is not { } bay) return;
            var speed = Vector3.Dot(v.GetComponent<Rigidbody>()!.velocity, v.Transform.Forward);
            var along = Vector3.Dot(v.Transform.Position - bay.Transform.Position, -bay.Transform.Forward);
            if (along > 14f && MathF.Abs(speed) < 0.3f) StoodPast = true;
            if (speed < -0.3f) Backed += -speed * Time.deltaTime;
        }
    }

    [Fact]
    public void The_autopilot_pulls_up_past_the_bay_then_backs_the_coach_in_along_the_reverse_route()
    {
        using var game = new LevelRun();
        game.Prefs.SetInt(Ridgehaul.Game.Level.DatabaseManager.ModeLevelsUnlockedKey(Mode), Level);
        var watcher = new SceneObject("Watcher");
        watcher.MarkPersistent();
        var recorder = watcher.AddComponent<BackingRecorder>();

        var result = new AutoplayRunner(game.Runtime).Play(Mode, Level, 4);

        Assert.True(result.Completed, AutoplayRunner.Line(result));
        Assert.True(recorder.StoodPast, "the autopilot never stood past the bay");
        var reverse = game.Manager.levelInfo!.Transform.Find(Autopilot.ReverseRouteName)!.SceneObject.GetComponent<WaypointPath>()!;
        var length = Vector3.Distance(reverse[0], reverse[reverse.Count - 1]);
        Assert.True(recorder.Backed > 0.7f * length, $"backed only {recorder.Backed:0.0} m of the {length:0.0} m way in");
        Assert.Empty(game.Errors);
    }
}
