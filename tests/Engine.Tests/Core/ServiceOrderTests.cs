/*
 * Checks that a context lists its services in one fixed order, whichever is asked for first.
 */
using Ironshift.Engine.Animation;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Tweening;

namespace Ironshift.Engine.Tests.Core;

public class ServiceOrderTests
{
    /// <summary>The frame's order of services is the written one, not the order a run happened to first use them in.</summary>
    [Fact]
    public void Services_run_in_the_written_order_whatever_order_they_were_first_used_in()
    {
        var expected = new[] { typeof(AnimatorSystem), typeof(RenderWorld), typeof(TweenSystem), typeof(AudioSystem), typeof(PhysicsWorld) };
        // Exactly the reverse of the expected order, so the two passes below use the services once
        // backwards and once forwards.
        var firstUses = new Action<EngineContext>[]
        {
            c => c.GetService<PhysicsWorld>(), c => c.GetService<AudioSystem>(), c => c.GetService<TweenSystem>(),
            c => c.GetService<RenderWorld>(), c => c.GetService<AnimatorSystem>(),
        };
        foreach (var order in new[] { firstUses, firstUses.Reverse().ToArray() })
        {
            // A fresh context each time, as services from the first pass would already exist.
            using var f = new EngineFixture();
            foreach (var use in order) use(f.Context);
            // Other services in the context are filtered out; only the relative order of these
            // five counts.
            Assert.Equal(expected, f.Context.ServicesInOrder.Select(s => s.GetType()).Where(expected.Contains));
        }
    }
}
