using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

/// <summary>The wheel's steering gear: a turning rate that falls with speed, a quick return to straight, a lock narrowed at speed.</summary>
public class SteeringGearTests
{
    static TestVehicle Geared(float steerSpeed = 40f, float centreSpeed = 400f, float pull = 0f, float pullFade = 0f)
    {
        var v = TestVehicle.Build(new Vector3(0f, TestVehicle.RestHeight, 300f));
        foreach (var w in new[] { v.FrontLeft, v.FrontRight })
        {
            w.steerSpeed = steerSpeed;
            w.steerFadeSpeed = 8f;
            w.centreSpeed = centreSpeed;
            w.maxCornerPull = pull;
            w.cornerPullFadeSpeed = pullFade;
        }
        return v;
    }

    /// <summary>Seconds until the front wheel stands at the angle (within 0.1°), stepping at most the limit.</summary>
    static float Until(EngineHarness h, WheelCollider w, float angle, float limit = 5f)
    {
        var t = 0f;
        while (MathF.Abs(w.roadWheelAngle - angle) > 0.1f && t < limit)
        {
            h.Step();
            t += Clock.FixedStep;
        }
        return t;
    }

    [Fact]
    public void At_a_standstill_it_turns_at_its_rate_and_comes_back_straight_much_faster()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground(size: 1000f);
        var v = Geared();
        h.Steps(0.5f);
        v.Steer(30f);
        Assert.InRange(Until(h, v.FrontLeft, 30f), 0.7f, 0.8f);     // 30° at 40°/s
        Assert.Equal(30f, v.FrontRight.roadWheelAngle, 2);
        v.Steer(0f);
        Assert.InRange(Until(h, v.FrontLeft, 0f), 0.06f, 0.1f);     // back at 400°/s
        v.Steer(-30f);                                                // through straight to the other side, at the turning rate
        Assert.InRange(Until(h, v.FrontLeft, -30f), 0.7f, 0.8f);
    }

    [Fact]
    public void At_speed_it_turns_more_slowly_and_the_lock_is_narrowed_to_the_pull_allowed()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground(size: 1000f);
        var v = Geared(pull: 3f, pullFade: 6f);
        v.Motor(6000f);
        h.Runtime.RunUntil(() => v.ForwardSpeed > 12f, 1500);
        v.Motor(2500f);
        var speed = v.ForwardSpeed;
        v.Steer(30f);
        h.Steps(3f);
        // 7 m between the axles: the lock that pulls 3 × √(6 / v) m/s² at this speed, and the turn it drives.
        var allowed = 3f * MathF.Sqrt(6f / v.ForwardSpeed);
        var expected = MathF.Atan(allowed * 7f / (v.ForwardSpeed * v.ForwardSpeed)) * 180f / MathF.PI;
        Assert.InRange(v.FrontLeft.roadWheelAngle, expected - 0.5f, expected + 0.5f);
        Assert.True(v.FrontLeft.roadWheelAngle < 10f, $"a lock of {v.FrontLeft.roadWheelAngle:F1}° at {speed:F1} m/s");
        Assert.Equal(30f, v.FrontLeft.steerAngle);                    // what was asked is kept

        // The rate at speed: 40°/s over 1 + v / 8.
        v.Steer(0f);
        h.Steps(1f);
        Assert.Equal(0f, v.FrontLeft.roadWheelAngle);
        var rate = 40f / (1f + v.ForwardSpeed / 8f);
        v.Steer(-30f);
        h.Step();
        var first = v.FrontLeft.roadWheelAngle;
        h.Step();
        Assert.Equal(rate * Clock.FixedStep, first - v.FrontLeft.roadWheelAngle, 1);
    }

    [Fact]
    public void A_rolling_tyre_does_not_slide_and_one_thrown_sideways_does_until_it_grips_again()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground(size: 1000f);
        var v = Geared();
        v.Motor(4000f);
        h.Runtime.RunUntil(() => v.ForwardSpeed > 8f, 1000);
        Assert.All(v.Wheels, w => Assert.True(w.slideSpeed < 0.1f, $"{w.SceneObject.Name} slides at {w.slideSpeed:F2} m/s"));
        v.Motor(0f);
        v.Body.velocity += Vector3.Transform(Vector3.UnitX, v.Body.rotation) * 6f;
        h.Step();
        Assert.All(v.Wheels, w => Assert.True(w.slideSpeed > 2f, $"{w.SceneObject.Name} slides at only {w.slideSpeed:F2} m/s"));
        h.Steps(2f);
        Assert.All(v.Wheels, w => Assert.True(w.slideSpeed < 0.1f, $"{w.SceneObject.Name} still slides at {w.slideSpeed:F2} m/s"));
    }
}
