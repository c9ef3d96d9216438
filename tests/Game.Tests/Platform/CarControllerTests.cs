/*
 * Drives a car built by TrafficBuilder on flat ground and checks how CarController answers to
 * throttle, brake, steering, loss of ground contact and player input. The tests open an
 * EngineFixture, get a settled car from the Car helper, set control values and let simulated time
 * pass before comparing speed, position or heading. Control values stay in force between runs, so
 * a test that changes manoeuvre clears the old input first. Expected results come from the car's
 * own tuning values where there is a formula for them, with tolerances for friction and discrete
 * steps.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Platform;

public class CarControllerTests
{
    /// <summary>
    /// The engine must exist before this runs, because the objects are created without being handed
    /// a context. The ground box is 1 m thick and centred at -0.5, so its top lies at y = 0 and
    /// height is the clearance above it. Three steps pass before the car is handed over.
    /// </summary>
    private static CarController Car(EngineFixture engine, float height = 0.05f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        var palette = new GamePlayPalette();
        var go = TrafficBuilder.Car("Car", new GameObject("Cars").Transform, palette.CarPaints[0], palette);
        go.Transform.Position = new Vector3(0f, height, 0f);
        engine.Step(3);
        return go.GetComponent<CarController>()!;
    }

    [Fact]
    public void Throttle_drives_it_along_its_facing_up_to_top_speed_and_the_wheels_roll()
    {
        using var engine = new EngineFixture();
        var car = Car(engine);
        var wheel = car.Wheels[0];
        car.Throttle = 1f;
        engine.Host.RunSeconds(1f);
        Assert.InRange(car.Speed, 5.5f, 8.5f);                 // 8 m/s² at full throttle, less the road's friction
        Assert.NotEqual(Quaternion.Identity, wheel.LocalRotation);
        engine.Host.RunSeconds(4f);
        Assert.InRange(car.Speed, car.MaxSpeed - 0.5f, car.MaxSpeed + 0.1f);
        var p = car.Transform.Position;
        Assert.True(p.Z > 40f && MathF.Abs(p.X) < 0.5f, $"went to {p}");
        Assert.True(car.IsGrounded);
    }

    [Fact]
    public void Braking_stops_it_and_pulling_back_from_rest_reverses()
    {
        using var engine = new EngineFixture();
        var car = Car(engine);
        car.Throttle = 1f;
        engine.Host.RunSeconds(2f);
        float z = car.Transform.Position.Z, v = car.Speed;
        car.Throttle = 0f;
        car.Brake = 1f;
        engine.Host.RunSeconds(1.5f);
        Assert.Equal(0f, car.Speed, 1);
        // Braking distance under constant deceleration is v² / 2a: from 10 m/s at 10 m/s² that is
        // 5 m, and 4.5 to 6.5 m would pass. The longer upper margin leaves room for braking that
        // does not bite at once.
        Assert.InRange(car.Transform.Position.Z - z, v * v / (2f * car.BrakeDeceleration) - 0.5f, v * v / (2f * car.BrakeDeceleration) + 1.5f);
        car.Brake = 0f;
        car.Throttle = -1f;
        engine.Host.RunSeconds(3f);
        Assert.Equal(-car.MaxReverseSpeed, car.Speed, 1);
    }

    [Fact]
    public void Steering_right_turns_it_right_on_a_circle_that_matches_the_wheelbase_and_the_front_wheels_turn()
    {
        using var engine = new EngineFixture();
        var car = Car(engine);
        car.Throttle = 0.5f;
        car.Steering = 1f;
        engine.Host.RunSeconds(1f);
        // The throttle is released before the heading is sampled, so speed changes little during
        // the half second being measured.
        car.Throttle = 0f;
        float yaw0 = car.Transform.EulerAngles.Y;
        Assert.True(yaw0 > 5f && yaw0 < 180f, $"heading {yaw0}: it should turn towards +X (right)");
        Assert.True(Rotations.Angle(Quaternion.Identity, car.SteerPivots[0].LocalRotation) > 10f);
        // Yaw rate = speed x tan(steer) / wheelbase, to within a few degrees over a short run.
        float speed = car.Speed, angle = car.SteerAngle;
        engine.Host.RunSeconds(0.5f);
        float turned = Rotations.Wrap180(car.Transform.EulerAngles.Y - yaw0);
        // The mean of the first and last speed stands for the whole run; 0.5 is its length in
        // seconds and 180/π turns radians into degrees. At 6 m/s, 20 degrees of steer and a 2.5 m
        // wheelbase this gives about 25 degrees.
        float expected = (speed + car.Speed) / 2f * MathF.Tan(angle * MathF.PI / 180f) / car.WheelBase * 0.5f * 180f / MathF.PI;
        Assert.InRange(turned, expected * 0.8f, expected * 1.2f + 1f);
    }

    [Fact]
    public void A_car_in_the_air_is_not_driven_and_a_disabled_controller_lets_it_roll()
    {
        using var engine = new EngineFixture();
        var car = Car(engine, height: 6f);
        car.Throttle = 1f;
        engine.Host.RunSeconds(0.4f);
        Assert.False(car.IsGrounded);
        Assert.True(MathF.Abs(car.Body!.Velocity.Z) < 0.1f, "driven while airborne");

        engine.Host.RunSeconds(1.6f);                       // landed: now it drives
        Assert.True(car.IsGrounded);
        Assert.True(car.Speed > 1f);
        car.Enabled = false;
        // The full velocity length is compared, not the forward speed, so a push in another
        // direction would show as well.
        float before = car.Body.Velocity.Length();
        engine.Host.RunSeconds(0.5f);
        // Left alone, it slides on with what it had (friction only); the controller no longer adds or holds speed.
        Assert.True(car.Body.Velocity.Length() < before + 0.05f);
    }

    [Fact]
    public void With_player_input_it_reads_the_named_axes_and_the_brake_button()
    {
        using var engine = new EngineFixture();
        var car = Car(engine);
        car.UsePlayerInput = true;
        engine.Context.Input.SetAxis("Vertical", 1f);
        engine.Host.RunSeconds(1f);
        Assert.True(car.Speed > 5f);
        // The axis has to return to zero before the brake button goes down, or throttle and brake
        // would act together.
        engine.Context.Input.SetAxis("Vertical", 0f);
        engine.Context.Input.SetButton(CarController.BrakeButton, true);
        engine.Host.RunSeconds(1f);
        Assert.Equal(0f, car.Speed, 1);
    }
}
