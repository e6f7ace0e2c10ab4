/*
 * Reduces benchmark samples to percentiles by sorting a copy and interpolating between neighbours.
 */
namespace BeastsAndBows.Bench;

static class Stats
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // Fractional index: four values at p 50 give 1.5, halfway between sorted[1] and sorted[2].
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);
}
