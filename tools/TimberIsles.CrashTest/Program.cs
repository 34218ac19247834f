using System.Globalization;
using TimberIsles.CrashTest;

// Kills the headless bot with SIGKILL at random moments and checks the save it leaves each time.
// Exit codes: 0 every check held, 1 something was found, 2 bad arguments.
var parsed = CrashOptions.Parse(args);
if (parsed.Error != null)
{
    Console.Error.WriteLine($"crash-test: {parsed.Error}");
    Console.Error.WriteLine(CrashOptions.Usage);
    return 2;
}
var options = parsed.Options!;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"crash-test: seed={options.Seed} kills={options.Kills} save={options.SavePath} kill moments {options.MinDelayMs}-{options.MaxDelayMs} ms after the first commit of each run (one kill in ten after its start)"));
var run = new CrashRun(options, Console.Out);
return run.Run() ? 0 : 1;
