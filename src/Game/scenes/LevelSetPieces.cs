/*
 * Builds the ten mission layouts as template objects, in level order. Build runs one builder per
 * level; each makes a named root through Root, fills it with primitives and barriers at fixed
 * coordinates, and calls Tower or Chain for the parts that several layouts share. StaticParts then
 * marks the finished root static and exempts the checkpoint parts, so it has to run after the
 * builder. No state is kept between calls: looks come from the two palettes passed in, and the
 * caller receives a new list.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The ten level set pieces, one template per level index, placed at the plaza when a mission starts.
/// Coordinates are metres from the plaza's centre; +Z points away from the player's start.
/// </summary>
public static class LevelSetPieces
{
    public static List<GameObject> Build(CityLooks city, GamePlayPalette p)
    {
        // The position in this table is the level index, and the number in each root's name
        // repeats it: Convoy is entry 4 and makes "4_Convoy". Moving an entry gives its layout to
        // another level.
        var builders = new Func<CityLooks, GamePlayPalette, GameObject>[]
        {
            Ambush, CheckpointRun, ContainerYard, TwinTowers, Convoy, Helipad, BarricadeMaze, RadioMast, Fortress, FinalStand,
        };
        var list = new List<GameObject>(builders.Length);
        for (int i = 0; i < builders.Length; i++) list.Add(StaticParts(builders[i](city, p)));
        return list;
    }

    /// <summary>A set piece's walls, towers and props never move once placed, so they are merged for drawing; the
    /// checkpoint rings (switched off as they are passed) and the pointer carried over the player are not.</summary>
    private static GameObject StaticParts(GameObject root)
    {
        // The whole piece is marked first and the exceptions are cleared afterwards; in the other
        // order this call would take the rings and the pointer back in.
        root.MarkStatic();
        // A controller exists just where the builder called Chain, so for the other layouts this
        // loop does nothing. Inactive objects are searched too, because a template's parts need
        // not be active.
        foreach (var c in root.GetComponentsInChildren<CheckpointController>(includeInactive: true))
        {
            foreach (var point in c.CheckpointsList) point.GameObject.MarkStatic(false);
            if (c.Arrow != null) c.Arrow.GameObject.MarkStatic(false);
        }
        return root;
    }

    private static GameObject Root(string name) => GameObject.CreateTemplate("Mylevel" + name);

    private static GameObject Ambush(CityLooks city, GamePlayPalette p)
    {
        var r = Root("0_Ambush");
        for (int i = 0; i < 6; i++)
        {
            // Six barriers stand 60 degrees apart on a circle of radius 12 around z = 6. Barrier 0
            // is at x 0, z 18 with a yaw of 90; barrier 1 is at about x 10.4, z 12 with a yaw of
            // 150. The yaw grows with the angle, so each barrier is turned the same way relative
            // to the centre.
            float a = i * 60f * MathF.PI / 180f;
            Models.Barrier("Cover" + i, r.Transform, new Vector3(MathF.Sin(a) * 12f, 0, MathF.Cos(a) * 12f + 6f), i * 60f + 90f, city);
        }
        Tower(r.Transform, "WatchL", new Vector3(-16, 0, 16), new Vector3(4, 8, 4), city, p);
        Tower(r.Transform, "WatchR", new Vector3(16, 0, 16), new Vector3(4, 8, 4), city, p);
        return r;
    }

    private static GameObject CheckpointRun(CityLooks city, GamePlayPalette p)
    {
        var r = Root("1_CheckpointRun");
        Chain(r, p, new[] { new Vector3(-15, 0, 6), new Vector3(15, 0, 16), new Vector3(-4, 0, 19) });
        // Crates step 5 m along x, from -8 to 7, and alternate between z = 11 and z = 8, which
        // makes a zigzag. Their centre height of 0.75 is half their size, so they rest on the
        // ground.
        for (int i = 0; i < 4; i++)
            Prims.Solid(Prims.Box("Crate" + i, r.Transform, new Vector3(-8 + i * 5, 0.75f, 11 - (i % 2) * 3), new Vector3(1.5f, 1.5f, 1.5f), p.Rust, new Vector3(0, i * 20, 0)));
        return r;
    }

    private static GameObject ContainerYard(CityLooks city, GamePlayPalette p)
    {
        var r = Root("2_ContainerYard");
        var paints = new[] { p.Container1, p.Container2, p.Container3 };
        for (int x = -1; x <= 1; x++)
        for (int z = 0; z < 3; z++)
        {
            var at = new Vector3(x * 9f, 1.3f, -3 + z * 9f);
            // The + 3 keeps the paint index from going negative: at x = -1, z = 0 the sum is -1,
            // which becomes 2.
            Prims.Solid(Prims.Box($"Container{x}{z}", r.Transform, at, new Vector3(2.4f, 2.6f, 6f), paints[(x + z + 3) % 3]));
            // A second container goes on the cells where x + z is even, four of the nine. Its
            // paint index is one further on than the container below, so the two differ: for x + z
            // = 2 the lower takes paint 2 and the upper paint 0. Raising it by 2.6, the container
            // height, rests it on the lower one.
            if ((x + z) % 2 == 0)
                Prims.Solid(Prims.Box($"Stacked{x}{z}", r.Transform, at + new Vector3(0, 2.6f, 0), new Vector3(2.4f, 2.6f, 6f), paints[(x + z + 4) % 3], new Vector3(0, 8, 0)));
        }
        return r;
    }

    private static GameObject TwinTowers(CityLooks city, GamePlayPalette p)
    {
        var r = Root("3_TwinTowers");
        Tower(r.Transform, "TowerL", new Vector3(-11, 0, 12), new Vector3(7, 32, 7), city, p);
        Tower(r.Transform, "TowerR", new Vector3(11, 0, 12), new Vector3(7, 32, 7), city, p);
        // The towers are 7 wide and centred at x = -11 and 11, so their inner faces are at -7.5
        // and 7.5 and a 15 m bridge fills the gap exactly. Moving or resizing a tower means
        // resizing the bridge.
        Prims.Solid(Prims.Box("SkyBridge", r.Transform, new Vector3(0, 21, 12), new Vector3(15, 2, 3), city[CityLooks.Deck]));
        // Slightly larger than the bridge in x and z, so the glass shows on the outside instead of
        // being buried in the deck. It is only drawn; the bridge is the solid part.
        Prims.Box("SkyWindows", r.Transform, new Vector3(0, 21.3f, 12), new Vector3(15.1f, 0.8f, 3.1f), city[CityLooks.Window]);
        return r;
    }

    private static GameObject Convoy(CityLooks city, GamePlayPalette p)
    {
        var r = Root("4_Convoy");
        for (int i = 0; i < 3; i++)
        {
            // One solid volume covers the whole truck, so cab, trailer and axles are only drawn.
            // It runs from z = -5, the trailer's tail, to 5.3, the cab's nose, and up to 3.5, the
            // trailer's top; keep it in step when those boxes change.
            var truck = Prims.Solid(Prims.Group("Truck" + i, r.Transform, new Vector3(-6 + i * 6, 0, 6 + i * 4), 10f * i), new Vector3(0, 1.75f, 0.15f), new Vector3(2.6f, 3.5f, 10.3f)).Transform;
            Prims.Box("Cab", truck, new Vector3(0, 1.5f, 4.2f), new Vector3(2.5f, 2.4f, 2.2f), p.CarPaints[i]);
            Prims.Box("Trailer", truck, new Vector3(0, 2f, -1f), new Vector3(2.6f, 3f, 8f), p.Steel);
            Prims.Cylinder("Axles", truck, new Vector3(0, 0.5f, 0), new Vector3(1f, 1.4f, 1f), p.Tyre, new Vector3(0, 0, 90));
        }
        Models.Barrier("RoadBlockL", r.Transform, new Vector3(-11, 0, 20), 0, city);
        Models.Barrier("RoadBlockR", r.Transform, new Vector3(-6.5f, 0, 21), 10, city);
        Chain(r, p, new[] { new Vector3(14, 0, 2), new Vector3(-14, 0, -8) });
        return r;
    }

    private static GameObject Helipad(CityLooks city, GamePlayPalette p)
    {
        var r = Root("5_Helipad");
        Prims.Solid(Prims.Box("Pad", r.Transform, new Vector3(0, 0.75f, 14), new Vector3(16, 1.5f, 16), city[CityLooks.Deck]));
        // The pad's top is at 1.5 and the markings reach 1.545, so they show just above the
        // surface. The crossbar is 4.4 long, the distance between the centres of the two uprights.
        Prims.Box("H1", r.Transform, new Vector3(-2.2f, 1.52f, 14), new Vector3(0.8f, 0.05f, 6f), city[CityLooks.Marking]);
        Prims.Box("H2", r.Transform, new Vector3(2.2f, 1.52f, 14), new Vector3(0.8f, 0.05f, 6f), city[CityLooks.Marking]);
        Prims.Box("H3", r.Transform, new Vector3(0, 1.52f, 14), new Vector3(4.4f, 0.05f, 0.8f), city[CityLooks.Marking]);
        foreach (var c in new[] { new Vector3(-7.5f, 1.7f, 6.5f), new Vector3(7.5f, 1.7f, 6.5f), new Vector3(-7.5f, 1.7f, 21.5f), new Vector3(7.5f, 1.7f, 21.5f) })
            Prims.Sphere("PadLight", r.Transform, c, new Vector3(0.5f, 0.5f, 0.5f), p.Beacon);
        for (int i = 0; i < 3; i++)
            Prims.Solid(Prims.Cylinder("FuelTank" + i, r.Transform, new Vector3(-17.5f + i * 3f, 1.6f, 12), new Vector3(2.6f, 1.6f, 2.6f), p.Steel));
        return r;
    }

    private static GameObject BarricadeMaze(CityLooks city, GamePlayPalette p)
    {
        var r = Root("6_BarricadeMaze");
        // The test leaves out one cell in each column, where x equals z, so 12 barriers stand on
        // the 16 cells and an open diagonal runs from x -13, z -6 to x 12.5, z 18. Neighbouring
        // cells alternate between yaw 0 and 90.
        for (int x = 0; x < 4; x++)
        for (int z = 0; z < 4; z++)
            if ((x * 3 + z) % 4 != 0)
                Models.Barrier($"Maze{x}{z}", r.Transform, new Vector3(-13 + x * 8.5f, 0, -6 + z * 8f), (x + z) % 2 == 0 ? 0 : 90, city);
        return r;
    }

    private static GameObject RadioMast(CityLooks city, GamePlayPalette p)
    {
        var r = Root("7_RadioMast");
        var mast = Prims.Group("Mast", r.Transform, new Vector3(0, 0, 12)).Transform;
        const float h = 42f;
        foreach (var c in new[] { new Vector3(-1.2f, 0, -1.2f), new Vector3(1.2f, 0, -1.2f), new Vector3(-1.2f, 0, 1.2f), new Vector3(1.2f, 0, 1.2f) })
            Prims.Box("Leg", mast, c + new Vector3(0, h / 2, 0), new Vector3(0.25f, h, 0.25f), p.Rust);
        // Braces sit at y = 3, 7 and so on up to 39, ten levels, on the front and back faces with
        // opposite tilts.
        for (float y = 3; y < h; y += 4)
        {
            Prims.Box("Brace", mast, new Vector3(0, y, -1.2f), new Vector3(2.5f, 0.18f, 0.18f), p.Rust, new Vector3(0, 0, 35));
            Prims.Box("Brace", mast, new Vector3(0, y, 1.2f), new Vector3(2.5f, 0.18f, 0.18f), p.Rust, new Vector3(0, 0, -35));
        }
        Prims.Sphere("Beacon", mast, new Vector3(0, h + 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), p.Beacon);
        // The lattice is solid as one block a little wider than the legs, so nothing passes
        // between them.
        Prims.Solid(mast.GameObject, new Vector3(0, h / 2, 0), new Vector3(2.7f, h, 2.7f));
        Prims.Solid(Prims.Box("Hut", r.Transform, new Vector3(8, 1.6f, 8), new Vector3(5, 3.2f, 4), city[CityLooks.WallB]));
        Chain(r, p, new[] { new Vector3(-15, 0, 4), new Vector3(-12, 0, -12), new Vector3(14, 0, -10) });
        return r;
    }

    private static GameObject Fortress(CityLooks city, GamePlayPalette p)
    {
        var r = Root("8_Fortress");
        var c = new Vector3(0, 0, 4);
        const float s = 30f, h = 5f;
        Prims.Solid(Prims.Box("WallBack", r.Transform, c + new Vector3(0, h / 2, s / 2), new Vector3(s, h, 1.5f), city[CityLooks.WallC]));
        Prims.Solid(Prims.Box("WallL", r.Transform, c + new Vector3(-s / 2, h / 2, 0), new Vector3(1.5f, h, s), city[CityLooks.WallC]));
        Prims.Solid(Prims.Box("WallR", r.Transform, c + new Vector3(s / 2, h / 2, 0), new Vector3(1.5f, h, s), city[CityLooks.WallC]));
        // Each front piece is 11 wide and centred 9.5 from the middle, covering x from 4 to 15 on
        // its side. That leaves an 8 m gate facing the player's start.
        Prims.Solid(Prims.Box("WallFrontL", r.Transform, c + new Vector3(-9.5f, h / 2, -s / 2), new Vector3(11, h, 1.5f), city[CityLooks.WallC]));
        Prims.Solid(Prims.Box("WallFrontR", r.Transform, c + new Vector3(9.5f, h / 2, -s / 2), new Vector3(11, h, 1.5f), city[CityLooks.WallC]));
        foreach (var k in new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) })
            Tower(r.Transform, "Corner", c + k * (s / 2), new Vector3(4, 9, 4), city, p);
        // The first ring stands 4 m outside the gate, the second in the middle of the yard and the
        // last two towards the back corners, so the route leads in through the gap.
        Chain(r, p, new[] { c + new Vector3(0, 0, -s / 2 - 4), c, c + new Vector3(-9, 0, 9), c + new Vector3(9, 0, 9) });
        return r;
    }

    private static GameObject FinalStand(CityLooks city, GamePlayPalette p)
    {
        var r = Root("9_FinalStand");
        var c = new Vector3(0, 0, 2);
        for (int i = 0; i < 8; i++)
        {
            // Eight pillars stand 45 degrees apart, 18 m from the keep, which shares their centre.
            float a = i * 45f * MathF.PI / 180f;
            var at = c + new Vector3(MathF.Sin(a) * 18f, 0, MathF.Cos(a) * 18f);
            Prims.Solid(Prims.Box("Pillar" + i, r.Transform, at + new Vector3(0, 6, 0), new Vector3(2.2f, 12, 2.2f), city[CityLooks.WallA]));
            Prims.Box("Cap" + i, r.Transform, at + new Vector3(0, 12.4f, 0), new Vector3(3f, 0.8f, 3f), city[CityLooks.Roof]);
        }
        Tower(r.Transform, "Keep", c, new Vector3(8, 22, 8), city, p);
        Prims.Sphere("KeepBeacon", r.Transform, c + new Vector3(0, 23.5f, 0), new Vector3(1.6f, 1.6f, 1.6f), p.Beacon);
        return r;
    }

    /// <summary>A tower with a roof, window bands and a red beacon on top.</summary>
    private static void Tower(Transform parent, string name, Vector3 at, Vector3 size, CityLooks city, GamePlayPalette p)
    {
        // The group's origin is the tower's foot, so a ground position is passed in and the volume
        // is raised by half the height. This volume alone is solid; the boxes below are only
        // drawn.
        var t = Prims.Solid(Prims.Group(name, parent, at), new Vector3(0, size.Y / 2, 0), size).Transform;
        Prims.Box("Body", t, new Vector3(0, size.Y / 2, 0), size, city[CityLooks.WallB]);
        Prims.Box("Roof", t, new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.5f, 0.4f, size.Z + 0.5f), city[CityLooks.Roof]);
        // Bands start at 2.5, repeat each 3.2 m and stop 1 m short of the top, clear of the roof.
        // A tower 8 high gets two, at 2.5 and 5.7; one 32 high gets nine. They are 0.1 wider than
        // the body so that they show on its faces.
        for (float y = 2.5f; y < size.Y - 1f; y += 3.2f)
            Prims.Box("Windows", t, new Vector3(0, y, 0), new Vector3(size.X + 0.1f, 1f, size.Z + 0.1f), city[CityLooks.Window]);
        Prims.Sphere("Beacon", t, new Vector3(0, size.Y + 0.8f, 0), new Vector3(0.6f, 0.6f, 0.6f), p.Beacon);
    }

    /// <summary>A chain of glowing checkpoint rings with its controller and a pointer carried over the player.</summary>
    private static void Chain(GameObject root, GamePlayPalette p, Vector3[] points)
    {
        var controller = root.AddComponent<CheckpointController>();
        for (int i = 0; i < points.Length; i++)
        {
            // Ring, column and trigger all hang on this group, so switching it off removes the
            // whole checkpoint at once. The list keeps the order of the points array.
            var ring = Prims.Group("Checkpoint" + i, root.Transform, points[i]);
            Prims.Cylinder("Ring", ring.Transform, new Vector3(0, 0.1f, 0), new Vector3(6f, 0.1f, 6f), p.CheckpointGlow);
            Prims.Cylinder("Column", ring.Transform, new Vector3(0, 4f, 0), new Vector3(0.6f, 4f, 0.6f), p.CheckpointGlow);
            controller.CheckpointsList.Add(ring.AddComponent<Checkpoint>());
            CheckpointTrigger.Attach(ring, new Vector3(6f, 8f, 6f));
        }
        var arrow = Prims.Group("CheckpointArrow", root.Transform, new Vector3(0, 6, 0));
        // The pointer is built along its local +Z, shaft behind and head in front, so turning that
        // axis to a target makes it point there.
        Prims.Box("Shaft", arrow.Transform, new Vector3(0, 0, -0.4f), new Vector3(0.3f, 0.3f, 1.6f), p.ArrowGlow);
        Prims.Box("Head", arrow.Transform, new Vector3(0, 0, 0.6f), new Vector3(0.9f, 0.3f, 0.6f), p.ArrowGlow, new Vector3(0, 45, 0));
        arrow.AddComponent<FollowPlayer>();
        // StaticParts finds the movable parts through this field and CheckpointsList. A moving
        // part reachable from neither would be merged with the walls.
        controller.Arrow = arrow.AddComponent<LookAtTargetController>();
    }
}
