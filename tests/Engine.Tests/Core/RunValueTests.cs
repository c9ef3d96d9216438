/*
 * Checks that a static RunValue holds a separate value for each engine context, and falls back to
 * its start value where there is none.
 */
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tests.Core;

public class RunValueTests
{
    private static readonly RunValue<int> Picked = new(3);

    [Fact]
    public void Each_context_keeps_its_own_value_and_starts_from_the_start_value()
    {
        using var first = new EngineContext(new EngineOptions { LogToConsole = false });
        Assert.Equal(3, Picked.Value);
        Picked.Value = 5;
        using (new EngineContext(new EngineOptions { LogToConsole = false }))
        {
            Assert.Equal(3, Picked.Value);                  // side by side, apart
            Picked.Value = 9;
        }
        // Creating the inner context made it current, so the first must be made current again
        // before its 5 can be read.
        first.MakeCurrent();
        Assert.Equal(5, Picked.Value);
    }

    [Fact]
    public void Without_a_context_reads_give_the_start_value_and_writes_fail()
    {
        Exception? failure = null;
        // A new thread has no current context. Failures are carried out in a variable, since an
        // unhandled exception there would end the process.
        var t = new Thread(() => { try { Assert.Equal(3, Picked.Value); Assert.Throws<InvalidOperationException>(() => Picked.Value = 1); } catch (Exception e) { failure = e; } });
        t.Start();
        t.Join();
        Assert.Null(failure);
    }
}
