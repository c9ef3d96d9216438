/*
 * Runs the city traffic and checks that cars keep their distance, hold their lanes, take turns at
 * crossings and recover after being hidden or knocked away. Small scenarios use Town, which
 * supplies bare ground and a road network on which the test places cars; the larger ones build the
 * whole city with CityBuilder and TrafficBuilder. Cars are aimed at a crossing by node and
 * direction, and the simulation is then stepped while the worst value seen, such as the smallest
 * distance, is recorded. Directions are numbered 0 to 3 clockwise: +Z, +X, -Z, -X. IsDriven tells
 * whether a car still belongs to the traffic.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Platform;

public class TrafficTests
{
    /// <summary>Flat ground and a traffic system on a grid of roads, with cars placed by the test.</summary>
    private sealed class Town : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, and so before the constructor body makes its first
        /// object.
        /// </summary>
        public readonly EngineFixture Engine = new();
        public readonly TrafficSystem System;

        public Town(float[] lines)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            System = new GameObject("Traffic").AddComponent<TrafficSystem>();
            System.Network = new RoadNetwork(lines, 12f);
            System.PlayerTag = "";
        }

        /// <summary>
        /// Puts a car in the lane leading to a crossing, the given distance short of the entry
        /// point, and fills in its route state. With direction 0 and 120 m it stands 120 m towards
        /// -Z from that point, facing +Z. A negative nextDir means straight on.
        /// </summary>
        public TrafficCar Add(int nodeX, int nodeZ, int dir, float metresBeforeStopLine, int nextDir = -1)
        {
            var palette = new GamePlayPalette();
            var car = TrafficBuilder.Car("Car" + System.Cars.Count, System.Transform, palette.CarPaints[0], palette).GetComponent<TrafficCar>()!;
            System.Cars.Add(car);
            var net = System.Network!;
            var at = net.EntryPoint(nodeX, nodeZ, dir) - RoadNetwork.Direction(dir) * metresBeforeStopLine;
            // Position and heading must agree with the Dir and node values set below, since the
            // car is put on its route by hand here.
            car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.05f, 0f), Ironshift.Engine.Mathematics.Rotations.Euler(0f, RoadNetwork.Heading(dir), 0f));
            car.InTraffic = true;
            car.Dir = dir;
            car.NodeX = nodeX;
            car.NodeZ = nodeZ;
            car.NextDir = nextDir < 0 ? dir : nextDir;
            return car;
        }

        public void Run(float seconds) => Engine.Host.RunSeconds(seconds);

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_car_closing_on_a_stopped_car_stops_behind_it_with_room_to_spare()
    {
        using var town = new Town(new[] { -150f, 150f });
        // The car ahead is knocked out of the traffic and stands in the lane; the one behind comes at cruise speed.
        var ahead = town.Add(1, 1, 0, 120f);
        var behind = town.Add(1, 1, 0, 200f);
        ahead.Knock();
        float closest = float.MaxValue;
        // Twenty seconds at 60 steps per second.
        for (int i = 0; i < 20 * 60; i++)
        {
            town.Engine.Step();
            closest = MathF.Min(closest, Vector3.Distance(ahead.Transform.Position, behind.Transform.Position));
        }
        Assert.True(behind.Controller!.Speed < 0.3f, $"still moving at {behind.Controller.Speed} m/s");
        // Distances are taken between centres. For two cars in line, taking off one car length
        // leaves the gap between bumpers.
        float gap = closest - TrafficCarModel.Length;
        Assert.InRange(gap, town.System.MinGap - 1f, town.System.MinGap + 4f);
        Assert.True(behind.IsDriven && !ahead.IsDriven);
    }

    [Fact]
    public void A_queue_behind_a_slow_leader_keeps_its_gaps_and_nobody_touches()
    {
        using var town = new Town(new[] { -150f, 150f });
        var cars = new List<TrafficCar>();
        // The cars stand 150, 164, 178 and 192 m short of the crossing, with the leader first in
        // the list.
        for (int i = 0; i < 4; i++) cars.Add(town.Add(1, 1, 0, 150f + i * 14f));
        town.System.CruiseSpeed = 11f;
        float minGap = float.MaxValue;
        for (int f = 0; f < 12 * 60; f++)
        {
            // The leader dawdles at a third of the others' pace for the first half, then stops.
            cars[0].Controller!.MaxSpeed = f < 6 * 60 ? 4f : 0.01f;
            town.Engine.Step();
            for (int i = 1; i < cars.Count; i++)
                minGap = MathF.Min(minGap, Vector3.Distance(cars[i - 1].Transform.Position, cars[i].Transform.Position) - TrafficCarModel.Length);
        }
        Assert.True(minGap > 2f, $"closest bumper-to-bumper gap {minGap:0.00} m");
        Assert.All(cars, c => Assert.True(c.IsDriven, "a car was knocked out of the traffic"));
    }

    [Fact]
    public void On_a_ring_of_four_crossings_a_car_turns_at_each_and_keeps_to_its_lane()
    {
        // A square of roads: every crossing is a corner, so the only way on is a turn.
        using var town = new Town(new[] { -40f, 40f });
        // The car heads +Z towards the corner at the far end of the first road, where the road on
        // the right leads to +X; hence direction 1 comes next.
        var car = town.Add(0, 1, 0, 30f);
        car.NextDir = 1;
        var net = town.System.Network!;
        // The list starts with the initial heading, so the number of turns is one less than its
        // length.
        var headings = new List<int> { car.Dir };
        float worstOffLane = 0f;
        for (int f = 0; f < 60 * 60; f++)
        {
            town.Engine.Step();
            if (car.Dir != headings[^1]) headings.Add(car.Dir);
            if (!car.Turning)
            {
                // Distance from the lane's centre line, measured across the road.
                var p = car.Transform.Position;
                var lane = net.EntryPoint(car.NodeX, car.NodeZ, car.Dir);
                var side = RoadNetwork.RightOf(car.Dir);
                // Metres still to go to the entry point, measured along the road.
                float entryDistance = Vector3.Dot(lane - p, RoadNetwork.Direction(car.Dir));
                // Only the middle of a stretch counts. Within 8 m of either end the car may still
                // be coming out of a turn or getting ready for one.
                if (entryDistance > 8f && entryDistance < net.SegmentLength(0, 0, 0) - 8f)
                    worstOffLane = MathF.Max(worstOffLane, MathF.Abs(Vector3.Dot(p - lane, side)));
            }
        }
        // Clockwise round the square: +Z, +X, -Z, -X, +Z ... several laps in a minute.
        Assert.True(headings.Count >= 6, $"only {headings.Count - 1} turns");
        // The mask wraps the numbering, so after 3 comes (3 + 1) & 3 = 0. A left turn or a U-turn
        // would fail here.
        for (int i = 1; i < headings.Count; i++) Assert.Equal((headings[i - 1] + 1) & 3, headings[i]);
        Assert.True(worstOffLane < 0.6f, $"{worstOffLane:0.00} m off the lane's centre");
        Assert.True(car.IsDriven);
    }

    [Fact]
    public void At_a_crossing_the_second_car_waits_until_the_first_is_through()
    {
        using var town = new Town(new[] { -100f, 0f, 100f });
        // Two cars reach the middle crossing at about the same time from the south and from the west.
        var south = town.Add(1, 1, 0, 20f);
        // The one metre of difference makes the arrivals nearly equal, so the cars would meet in
        // the middle if neither gave way.
        var west = town.Add(1, 1, 1, 21f);
        float closest = float.MaxValue;
        for (int f = 0; f < 10 * 60; f++)
        {
            town.Engine.Step();
            closest = MathF.Min(closest, Vector3.Distance(south.Transform.Position, west.Transform.Position));
        }
        Assert.True(closest > TrafficCarModel.Length, $"the two cars came within {closest:0.00} m");
        Assert.True(south.IsDriven && west.IsDriven);
        // A car that has passed the crossing aims at another node, so at least one of them must
        // have moved on within the ten seconds.
        Assert.False(south.NodeX == 1 && south.NodeZ == 1 && west.NodeX == 1 && west.NodeZ == 1, "both are still held at the crossing");
    }

    /// <summary>
    /// The run is repeated with three seeds, so that the result does not rest on a single
    /// arrangement of the traffic.
    /// </summary>
    [Theory]
    [InlineData(2026)]
    [InlineData(2)]
    [InlineData(6)]
    public void Two_minutes_of_the_arena_traffic_flow_without_a_crash_or_a_jam(int seed)
    {
        using var engine = new EngineFixture();
        CityBuilder.Build(new CityLooks(), new GamePlayPalette(), out _);
        var traffic = TrafficBuilder.Build(new GamePlayPalette(), seed: seed);
        Assert.Equal(TrafficBuilder.TrafficCars, traffic.Cars.Count);
        Assert.All(traffic.Cars, c => Assert.Equal(TrafficCar.TagName, c.GameObject.Tag));
        // What the robot's hand copies: a template of the same car on a kinematic body, outside the traffic.
        Assert.All(traffic.Cars, c => Assert.True(c.Replacement is { IsTemplate: true } r && r.GetComponent<Rigidbody>() is { IsKinematic: true } && r.GetComponent<TrafficCar>() == null));
        int n = traffic.Cars.Count, turns = 0;
        // These arrays hold each car's heading and position from the step before, for comparison
        // with the current one.
        var dirs = traffic.Cars.Select(c => c.Dir).ToArray();
        var travelled = new float[n];
        var last = traffic.Cars.Select(c => c.Transform.Position).ToArray();
        float closest = float.MaxValue;
        for (int f = 0; f < 120 * 60; f++)
        {
            engine.Step();
            for (int i = 0; i < n; i++)
            {
                var c = traffic.Cars[i];
                Assert.True(c.IsDriven, $"car {i} was knocked out of the traffic at {f / 60f:0.0} s, at {c.Transform.Position}");
                // A change to the opposite heading is not counted as a turn: from 3 the opposite
                // is (3 + 2) & 3 = 1. The stored heading is updated either way.
                if (c.Dir != dirs[i]) { if (c.Dir != ((dirs[i] + 2) & 3)) turns++; dirs[i] = c.Dir; }
                var p = c.Transform.Position;
                // Distance is summed from the second minute on, so a car that drove well at first
                // and then got stuck is still caught.
                if (f >= 60 * 60) travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                // Starting at i + 1 compares each pair once per step.
                for (int j = i + 1; j < n; j++) closest = MathF.Min(closest, Vector3.Distance(p, traffic.Cars[j].Transform.Position));
            }
        }
        // Every car is still under way in the second minute (no gridlock), and the traffic turns at crossings.
        var stuck = string.Join("\n", Enumerable.Range(0, n).Where(i => travelled[i] <= 150f).Select(i => { var c = traffic.Cars[i]; return $"car {i} {travelled[i]:0} m at {c.Transform.Position} dir {c.Dir}->{c.NextDir} node {c.NodeX},{c.NodeZ} turning {c.Turning} holds {c.HoldsCrossing} waited {c.Waited:0.0} target {c.TargetSpeed:0.0} speed {c.Controller!.Speed:0.0} steer {c.Controller.Steering:0.00}"; }));
        Assert.True(stuck.Length == 0, stuck);
        Assert.True(turns >= n, $"only {turns} turns in two minutes");
        // The limit is a car's width, not its length, because cars passing side by side may have
        // their centres closer together than one length.
        Assert.True(closest > TrafficCarModel.Width, $"two cars' centres came within {closest:0.00} m");
    }

    /// <summary>
    /// Sideways distance from the lane's centre line. Projecting onto the road's right-hand
    /// direction drops the part along the road, so a car 30 m short of the entry point and 0.5 m to
    /// one side gives 0.5.
    /// </summary>
    private static float OffLane(RoadNetwork net, TrafficCar car)
    {
        var p = car.Transform.Position;
        var lane = net.EntryPoint(car.NodeX, car.NodeZ, car.Dir);
        return MathF.Abs(Vector3.Dot(p - lane, RoadNetwork.RightOf(car.Dir)));
    }

    [Fact]
    public void Cars_frozen_and_hidden_for_a_flight_come_back_upright_in_their_lanes_after_the_landing()
    {
        using var engine = new EngineFixture();
        CityBuilder.Build(new CityLooks(), new GamePlayPalette(), out _);
        var traffic = TrafficBuilder.Build(new GamePlayPalette());
        engine.Host.RunSeconds(5f);
        // Take off: every car hidden, its controller off, no gravity, kinematic.
        foreach (var go in traffic.CarObjects)
        {
            go.SetActive(false);
            go.GetComponent<CarController>()!.Enabled = false;
            var body = go.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        engine.Host.RunSeconds(8f);
        // The flight lasts 8 s, and the traffic must not bring the cars back during it.
        Assert.All(traffic.CarObjects, go => Assert.False(go.ActiveSelf));
        // Land: upright facing world forward, controller and gravity on, dynamic again, still hidden.
        foreach (var go in traffic.CarObjects)
        {
            // All cars are left facing +Z whatever their lane, so the traffic has to restore the
            // right heading itself when it brings them back.
            go.Transform.Rotation = Quaternion.Identity;
            go.GetComponent<CarController>()!.Enabled = true;
            var body = go.GetComponent<Rigidbody>()!;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        // The extra second leaves time for the cars to reappear once the delay has run out.
        engine.Host.RunSeconds(traffic.ReturnDelay + 1f);
        var net = traffic.Network!;
        foreach (var car in traffic.Cars)
        {
            Assert.True(car.GameObject.ActiveSelf, $"{car.Name} is still hidden");
            Assert.True(car.IsDriven);
            Assert.True(OffLane(net, car) < 0.8f || car.Turning, $"{car.Name} is {OffLane(net, car):0.0} m off its lane");
            // Wrapping keeps the difference between -180 and 180 degrees, so 359 against 0 counts
            // as one degree off. Cars in the middle of a turn are exempt, as they lie between two
            // headings.
            float heading = Rotations.Wrap180(car.Transform.EulerAngles.Y - RoadNetwork.Heading(car.Dir));
            Assert.True(car.Turning || MathF.Abs(heading) < 15f, $"{car.Name} faces {heading:0} degrees off its lane");
        }
        engine.Host.RunSeconds(10f);
        Assert.All(traffic.Cars, c => Assert.True(c.IsDriven));
    }

    [Fact]
    public void A_car_taken_by_the_hand_returns_out_of_the_players_way_and_a_knocked_car_leaves_the_traffic()
    {
        using var town = new Town(new[] { -150f, -50f, 50f, 150f });
        town.System.PlayerTag = "Player";
        var player = new GameObject("Robot") { Tag = "Player" };
        var taken = town.Add(1, 1, 0, 20f);
        // Six more cars approach another crossing. The first four come from the four directions at
        // 30 m; integer division puts the last two 10 m further back, behind the first two.
        for (int i = 0; i < 6; i++) town.Add(2, 2, i % 4, 30f + (i / 4) * 10f);
        // The player stands 3 m from the car, so bringing it back where it vanished would break
        // the distance rule checked below.
        player.Transform.Position = taken.Transform.Position + new Vector3(3f, 0f, 0f);
        town.Run(1f);
        // The hand hides the struck car (it holds a copy of the replacement instead).
        taken.GameObject.SetActive(false);
        town.Run(town.System.ReturnDelay + 1f);
        Assert.True(taken.GameObject.ActiveSelf);
        // The metre of slack allows for the car having driven towards the player since it came
        // back.
        Assert.True(Vector3.Distance(taken.Transform.Position, player.Transform.Position) >= town.System.RespawnDistance - 1f);

        // Index 0 is the car that was taken, so this is the first of the six added after it.
        var kicked = town.System.Cars[1];
        kicked.GameObject.SendMessage("ApplyDamage", new Ironshift.Game.Platform.Weapons.DamageRecord { Damage = 10 });
        Assert.False(kicked.IsDriven);
        // A velocity change ignores mass, so the car leaves at 8 m/s upwards. With gravity near
        // 9.81 m/s² it would be about 2.8 m up after half a second, well over the limit below.
        kicked.Body!.AddForce(new Vector3(0f, 8f, 6f), ForceMode.VelocityChange);
        town.Run(0.5f);
        Assert.True(kicked.Transform.Position.Y > 1f, "a knocked car flies free");
    }

    [Fact]
    public void A_car_stops_short_of_the_player_standing_in_its_lane()
    {
        using var town = new Town(new[] { -150f, 150f });
        town.System.PlayerTag = "Player";
        var car = town.Add(1, 1, 0, 200f);
        var robot = new GameObject("Robot") { Tag = "Player" };
        // The robot stands 140 m short of the crossing and the car starts at 200 m, which leaves
        // 60 m for it to notice and stop.
        robot.Transform.Position = town.System.Network!.EntryPoint(1, 1, 0) - RoadNetwork.Direction(0) * 140f;
        town.Run(15f);
        float gap = Vector3.Distance(car.Transform.Position, robot.Transform.Position);
        Assert.True(car.Controller!.Speed < 0.3f);
        Assert.InRange(gap, 4f, 12f);
        Assert.True(car.IsDriven);
        // The player steps aside: the car drives on.
        robot.Transform.Position += new Vector3(8f, 0f, 0f);
        town.Run(3f);
        Assert.True(car.Controller.Speed > 3f);
    }
}
