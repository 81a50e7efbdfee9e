// Entry point: the command line decides the host, the first scene and how long to run.
using Velmo.Game.CommandLine;

namespace Velmo.Game;

public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, Console.Out, Console.Error);
}
