using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Platform.Traffic;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>The gameplay scene's traffic: <see cref="TrafficCars"/> cars driving the city's roads, each with the
/// car the robot's hand copies when it picks one up.</summary>
public static class TrafficBuilder
{
    public const int TrafficCars = 30;
    public const float CarMass = 1200f;

    public static TrafficSystem Build(GamePlayPalette palette, int count = TrafficCars, int seed = 2026)
    {
        GameLayers.Register();
        var root = new GameObject("Traffic");
        var system = root.AddComponent<TrafficSystem>();
        system.Network = new RoadNetwork(RoadLines, RoadWidth);
        system.Seed = seed;

        // One held-car template per paint, shared by the cars of that paint.
        var replacements = new GameObject[palette.CarPaints.Length];
        for (int i = 0; i < replacements.Length; i++) replacements[i] = Replacement(i, palette);

        for (int i = 0; i < count; i++)
        {
            int paint = i % palette.CarPaints.Length;
            var car = Car("TrafficCar" + i, root.Transform, palette.CarPaints[paint], palette);
            var traffic = car.GetComponent<TrafficCar>()!;
            traffic.Replacement = replacements[paint];
            system.Cars.Add(traffic);
        }
        system.PlaceAll();
        root.AddComponent<Sound.TrafficSounds>().Traffic = system;
        return system;
    }

    /// <summary>A traffic car: the model, a box body on the car layer, a car controller and the traffic component.</summary>
    public static GameObject Car(string name, Transform parent, Engine.Rendering.Material paint, GamePlayPalette palette)
    {
        var go = new GameObject(name, parent) { Tag = TrafficCar.TagName, Layer = GameLayers.Car };
        var controller = go.AddComponent<CarController>();
        TrafficCarModel.Build(go.Transform, paint, palette, controller.Wheels, controller.SteerPivots);
        controller.WheelRadius = TrafficCarModel.WheelRadius;
        controller.WheelBase = TrafficCarModel.AxleOffset * 2f;
        controller.MaxSpeed = 16f;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, TrafficCarModel.Height / 2f, 0f);
        box.Size = new Vector3(TrafficCarModel.Width + 0.1f, TrafficCarModel.Height, TrafficCarModel.Length);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = CarMass;
        body.AngularDrag = 0.5f;
        var traffic = go.AddComponent<TrafficCar>();
        traffic.Controller = controller;
        return go;
    }

    /// <summary>The car copy the hand holds and throws: the same look on a kinematic body, not part of the traffic.</summary>
    private static GameObject Replacement(int paint, GamePlayPalette palette)
    {
        var go = GameObject.CreateTemplate("HeldCar" + paint);
        TrafficCarModel.Build(go.Transform, palette.CarPaints[paint], palette);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, TrafficCarModel.Height / 2f, 0f);
        box.Size = new Vector3(TrafficCarModel.Width + 0.1f, TrafficCarModel.Height, TrafficCarModel.Length);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = CarMass;
        body.IsKinematic = true;
        body.UseGravity = false;
        return go;
    }
}
