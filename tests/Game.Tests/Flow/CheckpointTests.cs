/*
 * Checks that a checkpoint chain shows one point at a time and that its arrow follows. The nested
 * Chain builds the points, the arrow and the controller in a fresh engine and runs one frame, so
 * each test begins with the chain already started. Tests then call Enter on a point directly, with
 * no physics involved, and compare which objects are active.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Tests.Flow;

public class CheckpointTests
{
    private sealed class Chain : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the context exists by the time
        /// the first GameObject is made.
        /// </summary>
        public readonly EngineContext Context = new(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true });
        public readonly HeadlessHost Host;
        public readonly List<Checkpoint> Points = new();
        public readonly CheckpointController Controller;
        public readonly LookAtTargetController Arrow;

        /// <summary>
        /// Places n points along X at 10, 20, 30 and so on; n may be 0 for an empty chain.
        /// </summary>
        public Chain(int n)
        {
            Host = new HeadlessHost(Context, 1f / 60f);
            for (int i = 0; i < n; i++)
            {
                var o = new GameObject("Checkpoint" + i);
                o.Transform.Position = new Vector3(10 * (i + 1), 0, 0);
                Points.Add(o.AddComponent<Checkpoint>());
            }
            Arrow = new GameObject("Arrow").AddComponent<LookAtTargetController>();
            Controller = new GameObject("Checkpoints").AddComponent<CheckpointController>();
            // A copy, so whatever the controller does to its own list leaves Points intact for the
            // asserts.
            Controller.CheckpointsList = new List<Checkpoint>(Points);
            Controller.Arrow = Arrow;
            // Gives the controller its first frame, so the first point is already showing when the
            // constructor returns.
            Host.Step();
        }

        public bool[] Shown() => Points.Select(p => p.GameObject.ActiveSelf).ToArray();

        public void Dispose() => Context.Dispose();
    }

    [Fact]
    public void A_chain_of_three_shows_one_at_a_time_and_ends_with_the_pointer_hidden()
    {
        using var c = new Chain(3);
        Assert.Equal(new[] { true, false, false }, c.Shown());
        Assert.Same(c.Points[0].Transform, c.Arrow.Target);

        c.Points[0].Enter();
        Assert.Equal(new[] { false, true, false }, c.Shown());
        Assert.Same(c.Points[1].Transform, c.Arrow.Target);
        Assert.Equal(1, c.Controller.CheckpointId);

        c.Points[0].Enter();   // no longer listened to
        Assert.Equal(1, c.Controller.CheckpointId);

        c.Points[1].Enter();
        c.Points[2].Enter();
        Assert.Equal(new[] { false, false, false }, c.Shown());
        Assert.False(c.Arrow.GameObject.ActiveSelf);
        // One for the start and one for each of the three accepted entries, the last of which
        // finds no point left. The repeated entry on the first point adds none.
        Assert.Equal(4, c.Context.Log.Count("Activate"));
    }

    [Fact]
    public void An_empty_list_leaves_everything_as_built()
    {
        using var c = new Chain(0);
        // With nothing to activate there is no current point, and the arrow is not hidden as it is
        // at the end of a real chain.
        Assert.Null(c.Controller.CurrentCheckpoint);
        Assert.True(c.Arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pointer_turns_towards_its_target_after_the_frame_and_snaps_without_smoothing()
    {
        using var c = new Chain(1);   // target at +X
        // Two seconds for the smoothed turn to close in; a dot product above 0.99 means within
        // about 8 degrees.
        c.Host.Run(120);
        Assert.True(Vector3.Dot(c.Arrow.Transform.Forward, Vector3.UnitX) > 0.99f);

        c.Arrow.Transform.Rotation = Quaternion.Identity;
        c.Arrow.smooth = false;
        c.Points[0].Transform.Position = new Vector3(0, 0, -5);
        // A single frame has to be enough once smoothing is off, and the limit is tighter at about
        // 2.6 degrees.
        c.Host.Step();
        Assert.True(Vector3.Dot(c.Arrow.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }
}
