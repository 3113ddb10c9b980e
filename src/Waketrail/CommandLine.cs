namespace Waketrail;

/// <summary>Parses the command line and runs the game, headless or windowed.</summary>
internal static class CommandLine
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("waketrail: not ready yet");
        return 0;
    }
}
