/*
 * Passes the arguments to DesktopShell.Run, whose result becomes the exit code.
 */
namespace Zoo.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopShell.Run(args);
}
