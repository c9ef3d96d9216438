using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>
/// A town car made in code: body, cabin, lights and four wheels. Each wheel hangs from a pivot (the front ones
/// steer about it) and carries a hub bar, so its turning shows. The origin is on the road between the axles.
/// </summary>
public static class TrafficCarModel
{
    public const float Length = 4.3f, Width = 1.9f, Height = 1.6f;
    public const float WheelRadius = 0.38f, AxleOffset = 1.35f, Track = 0.82f;

    private static readonly Material HeadLight = GamePlayPalette.Glow("CarHeadLight", new Color(1f, 0.95f, 0.75f), 1.4f);
    private static readonly Material TailLight = GamePlayPalette.Glow("CarTailLight", new Color(0.9f, 0.1f, 0.08f), 1.2f);
    private static readonly Material Hub = GamePlayPalette.Lit("CarHub", new Color(0.62f, 0.64f, 0.66f));

    /// <summary>Builds the look under <paramref name="root"/>; the wheels' spinning parts and the front pivots are
    /// listed for the car controller.</summary>
    public static void Build(Transform root, Material paint, GamePlayPalette p, List<Transform>? wheels = null, List<Transform>? steerPivots = null)
    {
        Prims.Box("Body", root, new Vector3(0, 0.65f, 0), new Vector3(Width, 0.7f, Length), paint);
        Prims.Box("Cabin", root, new Vector3(0, 1.25f, -0.25f), new Vector3(1.7f, 0.6f, 2.2f), p.Glass);
        Prims.Box("Roof", root, new Vector3(0, 1.57f, -0.25f), new Vector3(1.6f, 0.06f, 2.0f), paint);
        Prims.Box("HeadLights", root, new Vector3(0, 0.72f, Length / 2 + 0.01f), new Vector3(1.5f, 0.16f, 0.04f), HeadLight);
        Prims.Box("TailLights", root, new Vector3(0, 0.75f, -Length / 2 - 0.01f), new Vector3(1.5f, 0.14f, 0.04f), TailLight);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = (i & 1) == 0 ? -1f : 1f;
            var pivot = new GameObject(front ? "FrontWheelPivot" : "RearWheelPivot", root);
            pivot.Transform.LocalPosition = new Vector3(side * Track, WheelRadius, front ? AxleOffset : -AxleOffset);
            var spin = new GameObject("Wheel", pivot.Transform);
            Prims.Cylinder("Tyre", spin.Transform, Vector3.Zero, new Vector3(WheelRadius * 2f, 0.13f, WheelRadius * 2f), p.Tyre, new Vector3(0, 0, 90));
            Prims.Box("Hub", spin.Transform, new Vector3(side * 0.14f, 0, 0), new Vector3(0.04f, WheelRadius * 1.5f, 0.16f), Hub);
            wheels?.Add(spin.Transform);
            if (front) steerPivots?.Add(pivot.Transform);
        }
    }
}
