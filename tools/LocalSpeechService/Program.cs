/*
 * Runs the speech service as a console process: the arguments are checked first, then the listener
 * starts, and the main thread sleeps until Ctrl+C or process exit wakes it. The exit code is 2 for
 * bad arguments, 1 when the port cannot be opened and 0 after a normal stop.
 */
namespace Zoo.Tools.Speech;

internal static class Program
{
    private const string Usage = "usage: LocalSpeechService --port PORT --key KEY   (listens on 127.0.0.1 only)";

    private static int Main(string[] args)
    {
        int? port = null;
        string? key = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so a trailing "--port" or "--key" matches neither
            // guarded case and ends in the default branch, as "--port 70000" does.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--key" when !string.IsNullOrEmpty(value):
                    key = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (port == null || key == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var service = new SpeechService(port.Value, key, SpeechVoice.Zoo, Console.WriteLine);
        try
        {
            service.Start();
        }
        catch (System.Net.HttpListenerException e)
        {
            Console.Error.WriteLine($"cannot listen on port {port}: {e.Message}");
            return 1;
        }

        Console.WriteLine($"listening on {service.Prefix.TrimEnd('/')}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once; cancelling lets Main return
            // and dispose the service.
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        return 0;
    }
}
