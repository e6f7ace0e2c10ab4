namespace BeastsAndBows.Bench;

/// <summary>The machine's load: the run-queue average of the last minute, as uptime prints it.</summary>
static class Load
{
    public static double Now()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }
}
