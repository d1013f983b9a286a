namespace Zoo.Bench;

internal static class Stats
{
    public static double Median(IList<double> samples) => Percentile(samples, 0.5);

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (the median for 0.5).</summary>
    public static double Percentile(IList<double> samples, double fraction)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        var sorted = samples.OrderBy(x => x).ToArray();
        if (fraction == 0.5)
        {
            var mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }

        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * fraction))];
    }
}
