using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TimberIsles.Desktop.Diagnostics;

/// <summary>Milliseconds from the start of the process to each step of start-up, for the statistics line.</summary>
public static class StartupClock
{
    static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    static readonly List<(string Step, double Ms)> Marks = new();

    public static double SinceProcessStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string step) => Marks.Add((step, SinceProcessStart()));

    /// <summary>"step=ms" for each mark in order.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (step, ms) in Marks) sb.Append(CultureInfo.InvariantCulture, $" {step}_ms={ms:F0}");
        return sb.ToString().TrimStart();
    }
}
