namespace Ironshift.Engine.Mathematics;

/// <summary>Integer sums for counters that are kept for ever (coins, how often something was seen): at the ends of the
/// range they stay there instead of wrapping round to the other end.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
