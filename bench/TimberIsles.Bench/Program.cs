using System.Diagnostics;

namespace TimberIsles.Bench;

/// <summary>
/// Console harness: `dotnet run -c Release --project bench/TimberIsles.Bench -- NAME`.
/// Each benchmark prints its own figures; with no name it lists them.
/// </summary>
public static class Program
{
    static readonly Dictionary<string, (string About, Action Run)> Benchmarks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a benchmark to the list; benchmark files call this from <see cref="Registry"/>.</summary>
    public static void Register(string name, string about, Action run) => Benchmarks[name] = (about, run);

    /// <summary>This harness again, running <paramref name="name"/> in a process of its own.</summary>
    public static ProcessStartInfo Again(string name)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as `dotnet TimberIsles.Bench.dll`: the host needs the harness named before the benchmark.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(name);
        return start;
    }

    public static int Main(string[] args)
    {
        Registry.RegisterAll();
        if (args.Length == 0)
        {
            Console.WriteLine("benchmarks:");
            foreach (var (name, (about, _)) in Benchmarks.OrderBy(b => b.Key))
                Console.WriteLine($"  {name,-24} {about}");
            return 0;
        }
        foreach (var name in args)
        {
            if (!Benchmarks.TryGetValue(name, out var bench))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'");
                return 2;
            }
            var sw = Stopwatch.StartNew();
            bench.Run();
            Console.WriteLine($"[{name} took {sw.Elapsed.TotalSeconds:F1} s]");
        }
        return 0;
    }
}
