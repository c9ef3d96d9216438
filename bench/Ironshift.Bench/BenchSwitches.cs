using Ironshift.Engine.Physics;

namespace Ironshift.Bench;

/// <summary>Switches for before/after figures in one build, set from the environment (BenchmarkDotNet runs each
/// case in a child process, which inherits it): IRONSHIFT_BENCH_BOX_CONTACTS=0 sends box pairs through Jitter2's
/// general contact path instead of ours; IRONSHIFT_BENCH_SOLVER=regular steps with Jitter2's regular solver (not
/// reproducible) instead of the island solver.</summary>
internal static class BenchSwitches
{
    public static void ApplyTo(PhysicsWorld physics)
    {
        if (Environment.GetEnvironmentVariable("IRONSHIFT_BENCH_BOX_CONTACTS") == "0")
        {
            physics.BoxContacts = false;
            Console.WriteLine("// box pairs through Jitter2's general contact path (IRONSHIFT_BENCH_BOX_CONTACTS=0)");
        }
        if (Environment.GetEnvironmentVariable("IRONSHIFT_BENCH_SOLVER") == "regular")
        {
            physics.Deterministic = false;
            Console.WriteLine("// Jitter2's regular solver instead of the island solver (IRONSHIFT_BENCH_SOLVER=regular)");
        }
    }
}
