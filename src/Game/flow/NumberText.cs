using System.Globalization;

namespace Ironshift.Game.Flow;

/// <summary>Decimal texts of small integers, made once, so per-frame displays do not allocate.</summary>
public static class NumberText
{
    private static readonly string[] Small = Make(1000);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
