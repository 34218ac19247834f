/*
 * Turns the command line into one action and returns that action's result as the process exit
 * code; the first matching option wins, so help beats version and both beat the PNG check.
 */
using TimberIsles.Desktop.Autoplay;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Desktop.UI;

namespace TimberIsles.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"TimberIsles: {parsed.Error}");
            Console.Error.WriteLine(OptionParser.Usage);
            return 2;
        }
        // Relies on the Ok test above: a failed parse has already returned 2.
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(OptionParser.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(VersionText.Current());
            return 0;
        }
        if (options.CheckPng != null) return PngCheck.Run(options.CheckPng);
        if (options.WriteIconPath != null) return GameIcon.WriteFile(options.WriteIconPath, Console.Out, Console.Error);
        // Needs both flags; either one alone falls through to App.Run.
        if (options.Autoplay && options.Headless) return HeadlessAutoplay.Run(options, Console.Out, Console.Error);
        return App.Run(options);
    }
}
