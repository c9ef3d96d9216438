namespace Ironshift.Engine.Rendering;

/// <summary>
/// An in-place sort over a span with a struct comparer, allocating nothing: the framework's span sort turns the
/// comparer into a delegate on every call, which a draw list sorting many runs a frame would pay each time.
/// Quicksort (median of three) with insertion sort below 16 elements and the larger half looped, not recursed.
/// </summary>
internal static class SpanSort
{
    public static void Sort<T, TComparer>(Span<T> span, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        while (span.Length > 16)
        {
            int p = Partition(span, cmp);
            // recurse into the smaller side, loop on the larger: the stack stays logarithmic
            if (p < span.Length - p - 1)
            {
                Sort(span[..p], cmp);
                span = span[(p + 1)..];
            }
            else
            {
                Sort(span[(p + 1)..], cmp);
                span = span[..p];
            }
        }
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(span[j], x) > 0) { span[j + 1] = span[j]; j--; }
            span[j + 1] = x;
        }
    }

    private static int Partition<T, TComparer>(Span<T> s, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        int hi = s.Length - 1, mid = hi / 2;
        if (cmp.Compare(s[mid], s[0]) < 0) Swap(s, mid, 0);
        if (cmp.Compare(s[hi], s[0]) < 0) Swap(s, hi, 0);
        if (cmp.Compare(s[hi], s[mid]) < 0) Swap(s, hi, mid);
        Swap(s, mid, hi - 1);
        var pivot = s[hi - 1];
        int i = 0, j = hi - 1;
        while (true)
        {
            while (cmp.Compare(s[++i], pivot) < 0) { }
            while (j > 0 && cmp.Compare(pivot, s[--j]) < 0) { }
            if (i >= j) break;
            Swap(s, i, j);
        }
        Swap(s, i, hi - 1);
        return i;
    }

    private static void Swap<T>(Span<T> s, int a, int b) => (s[a], s[b]) = (s[b], s[a]);
}
