/*
 * Enters the process and exits with the code DesktopRunner.Run returns.
 */
namespace Dogfight.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopRunner.Run(args, Console.Out, Console.Error);
}
