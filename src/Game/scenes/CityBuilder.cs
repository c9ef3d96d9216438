using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>Builds the city arena of the gameplay scene from <see cref="GamePlayData"/>: ground, roads, blocks of buildings, bridges and street props.</summary>
public static class CityBuilder
{
    /// <summary>How far the ground's collider lies below the drawn surface, metres.</summary>
    public const float GroundClearance = 0.03f;

    /// <summary>Street lamps' glow objects, shown at night only.</summary>
    public static GameObject Build(CityLooks city, GamePlayPalette palette, out List<GameObject> lampLights)
    {
        var root = new GameObject("City");
        var t = root.Transform;
        lampLights = new List<GameObject>();

        var ground = Prims.Box("Ground", t, new Vector3(0, -0.5f, 0), new Vector3(GroundHalf * 2, 1f, GroundHalf * 2), city[CityLooks.Ground]);
        // Solid a hair below the surface, so that what stands on the street starts clear of it.
        Prims.Solid(ground).GetComponent<Ironshift.Engine.Physics.BoxCollider>()!.Center = new Vector3(0f, -GroundClearance, 0f);
        Roads(t, city);
        Blocks(t, city);
        BuildBridges(t, city);
        Lamps(t, city, lampLights);
        for (int i = 0; i < Barriers.Length; i++)
            Models.Barrier("Barrier" + i, t, Barriers[i].At, Barriers[i].Heading, city);
        // Everything so far stands still for the whole mission: the renderer merges it into chunks per material.
        // The lamps' night glows come and go with the mode and stay apart.
        root.MarkStatic();
        foreach (var glow in lampLights) glow.MarkStatic(false);
        // Parked cars may be driven off: they are drawn as copies of the same meshes, not merged.
        for (int i = 0; i < ParkedCars.Length; i++)
        {
            var (at, heading, paint) = ParkedCars[i];
            Models.Car("ParkedCar" + i, t, at, heading, palette.CarPaints[paint % palette.CarPaints.Length], palette);
        }
        return root;
    }

    private static void Roads(Transform t, CityLooks city)
    {
        float length = GroundHalf * 2;
        var roads = Prims.Group("Roads", t, Vector3.Zero).Transform;
        foreach (float line in RoadLines)
        {
            Prims.Box("RoadX", roads, new Vector3(0, 0.02f, line), new Vector3(length, 0.04f, RoadWidth), city[CityLooks.Road]);
            Prims.Box("RoadZ", roads, new Vector3(line, 0.025f, 0), new Vector3(RoadWidth, 0.04f, length), city[CityLooks.Road]);
            // Double centre lines and kerbside edge lines.
            Prims.Box("CentreX", roads, new Vector3(0, 0.05f, line), new Vector3(length, 0.02f, 0.5f), city[CityLooks.Marking]);
            Prims.Box("CentreZ", roads, new Vector3(line, 0.055f, 0), new Vector3(0.5f, 0.02f, length), city[CityLooks.Marking]);
        }
        // Zebra crossings at the intersections around the plaza.
        foreach (float x in new[] { -30f, 30f })
        foreach (float z in new[] { -30f, 30f })
            for (int s = -2; s <= 2; s++)
                Prims.Box("Crossing", roads, new Vector3(x + s * 1.8f, 0.06f, z - RoadWidth / 2 - 2.5f), new Vector3(0.9f, 0.02f, 3.5f), city[CityLooks.Marking]);
    }

    private static void Blocks(Transform t, CityLooks city)
    {
        var blocks = Prims.Group("Blocks", t, Vector3.Zero).Transform;
        float blockSize = 60f - RoadWidth;
        for (int row = 0; row < BlockCentres.Length; row++)
        for (int col = 0; col < BlockCentres.Length; col++)
        {
            var centre = new Vector3(BlockCentres[col], 0, BlockCentres[row]);
            var block = Prims.Group($"Block{row}{col}", blocks, centre).Transform;
            Prims.Box("Sidewalk", block, new Vector3(0, 0.1f, 0), new Vector3(blockSize, 0.2f, blockSize), city[CityLooks.Sidewalk]);
            int a = BlockStoreys[row, col * 2], b = BlockStoreys[row, col * 2 + 1];
            if (a < 0) { Plaza(block, city); continue; }
            if (a == 0 && b == 0) { Park(block, city, row * 5 + col); continue; }
            for (int k = 0; k < 2; k++)
            {
                if (BuildingAt(row, col, k, out var at, out var size))
                    Building(block, at - centre, size.X, size.Z, k == 0 ? a : b, city, WallStyle(row, col, k));
                else
                {
                    // An empty lot beside a building: one big tree in the middle of it.
                    bool alongX = (row + col) % 2 == 0;
                    float offset = (k == 0 ? -1 : 1) * (blockSize / 2 - SidewalkWidth) / 2;
                    Models.Tree("Tree", block, alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset), 1.2f, city);
                }
            }
        }
    }

    private static void Building(Transform block, Vector3 at, float width, float depth, int storeys, CityLooks city, int style)
    {
        float height = storeys * StoreyHeight;
        var b = Prims.Solid(Prims.Group("Building", block, at), new Vector3(0, height / 2, 0), new Vector3(width, height, depth)).Transform;
        Prims.Box("Walls", b, new Vector3(0, height / 2, 0), new Vector3(width, height, depth), city[CityLooks.WallA + style]);
        Prims.Box("Roof", b, new Vector3(0, height + 0.25f, 0), new Vector3(width + 0.6f, 0.5f, depth + 0.6f), city[CityLooks.Roof]);
        // Ribbon windows: one band per storey, a touch proud of the walls all round.
        int step = storeys > 12 ? 2 : 1;
        for (int s = 1; s < storeys; s += step)
            Prims.Box("Windows", b, new Vector3(0, s * StoreyHeight - 1.1f, 0), new Vector3(width + 0.12f, 1.2f, depth + 0.12f), city[CityLooks.Window]);
        if (storeys >= 10)
            Prims.Box("RoofBox", b, new Vector3(width * 0.2f, height + 1.5f, -depth * 0.15f), new Vector3(width * 0.3f, 2.2f, depth * 0.3f), city[CityLooks.Roof]);
    }

    private static void Park(Transform block, CityLooks city, int seed)
    {
        for (int i = 0; i < 6; i++)
        {
            float ax = ((seed * 13 + i * 29) % 36) - 18, az = ((seed * 7 + i * 17) % 36) - 18;
            Models.Tree("Tree", block, new Vector3(ax, 0, az), 0.9f + (i % 3) * 0.25f, city);
        }
    }

    private static void Plaza(Transform block, CityLooks city)
    {
        // The set pieces stand here; trees at the corners only.
        foreach (var c in new[] { new Vector3(-21, 0, -21), new Vector3(21, 0, -21), new Vector3(-21, 0, 21), new Vector3(21, 0, 21) })
            Models.Tree("PlazaTree", block, c, 1f, city);
    }

    private static void BuildBridges(Transform t, CityLooks city)
    {
        for (int i = 0; i < Bridges.Length; i++)
        {
            var (from, to, h) = Bridges[i];
            var mid = (from + to) / 2;
            var dir = to - from;
            float length = dir.Length();
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            var bridge = Prims.Group("Bridge" + i, t, mid, yaw).Transform;
            Prims.Solid(Prims.Box("Deck", bridge, new Vector3(0, h, 0), new Vector3(10f, 0.8f, length), city[CityLooks.Deck]));
            Prims.Box("Lane", bridge, new Vector3(0, h + 0.41f, 0), new Vector3(0.35f, 0.02f, length), city[CityLooks.Marking]);
            Prims.Box("RailL", bridge, new Vector3(-4.9f, h + 0.9f, 0), new Vector3(0.25f, 1f, length), city[CityLooks.Barrier]);
            Prims.Box("RailR", bridge, new Vector3(4.9f, h + 0.9f, 0), new Vector3(0.25f, 1f, length), city[CityLooks.Barrier]);
            // Decks run over roads; piers stand on the centre line halfway between crossings, clear of the
            // crossing traffic. Bridges run along X or Z, so a block centre is a distance along the deck.
            float along = MathF.Abs(dir.X) > MathF.Abs(dir.Z) ? mid.X : mid.Z;
            foreach (float c in BlockCentres)
            {
                float z = c - along;
                if (MathF.Abs(z) < length / 2 - 4f)
                    Prims.Solid(Prims.Box("Pier", bridge, new Vector3(0, h / 2, z), new Vector3(2.2f, h, 2.2f), city[CityLooks.Deck]));
            }
        }
    }

    private static void Lamps(Transform t, CityLooks city, List<GameObject> lights)
    {
        var lamps = Prims.Group("StreetLamps", t, Vector3.Zero).Transform;
        int n = 0;
        foreach (float line in RoadLines)
        {
            if (Math.Abs(line) > 100f) continue;   // the inner roads carry the lamps
            for (float s = -GroundHalf + 20f; s < GroundHalf; s += LampSpacing)
            {
                bool side = ((int)((s + GroundHalf) / LampSpacing) & 1) == 0;
                float off = side ? LampSetback : -LampSetback;
                // Along X roads: the lamp stands off the road in Z and leans its arm towards the road. A lamp
                // that would stand in a crossing road is left out.
                if (!OnARoad(s + 7f))
                    lights.Add(Glow(Models.Lamp("Lamp" + n++, lamps, new Vector3(s + 7f, 0, line + off), side ? 180f : 0f, city).Transform));
                if (!OnARoad(s))
                    lights.Add(Glow(Models.Lamp("Lamp" + n++, lamps, new Vector3(line + off, 0, s), side ? 270f : 90f, city).Transform));
            }
        }
    }

    /// <summary>Whether a point along a road lies on one of the roads crossing it (with a metre of kerb).</summary>
    private static bool OnARoad(float along)
    {
        foreach (float line in RoadLines)
            if (MathF.Abs(along - line) < RoadWidth / 2f + 1f) return true;
        return false;
    }

    private static readonly Material LampPool = MakePool();

    private static Material MakePool()
    {
        var m = new Material("LampPool", new Color(1f, 0.8f, 0.45f, 0.16f), Material.TransparentShader);
        m.SetColor(Material.EmissionProperty, new Color(0.3f, 0.23f, 0.1f));
        return m;
    }

    /// <summary>A point light under the lamp head (switched on at night).</summary>
    private static GameObject Glow(Transform lamp)
    {
        var go = new GameObject("LampLight", lamp);
        go.Transform.LocalPosition = new Vector3(0, 6.2f, 1.4f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.55f);
        light.Intensity = 1.6f;
        light.Range = 14f;
        // The pool of light it throws on the pavement, since the ground is too coarse to catch it.
        Prims.Cylinder("LampPool", go.Transform, new Vector3(0, -5.96f, 0f), new Vector3(8f, 0.01f, 8f), LampPool);
        go.SetActive(false);
        return go;
    }
}
