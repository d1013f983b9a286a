using Veltrane.Voicelines;
using Zoo.Content.Sounds;
using Zoo.Engine;

namespace Zoo.Desktop;

/// <summary>
/// <c>--tool voicelines [--input FILE] [--output DIR]</c>: generates the voice clips of every line of the input file
/// in every voice of the zoo, without a window. The speech service's address and key come from the environment
/// variables ZOO_TTS_ENDPOINT and ZOO_TTS_KEY; the key goes only over https or to a loopback address.
/// </summary>
public static class VoicelineToolCommand
{
    public const string EndpointVariable = "ZOO_TTS_ENDPOINT";
    public const string KeyVariable = "ZOO_TTS_KEY";

    public const string Usage = "Usage: Zoo --tool voicelines [--input FILE] [--output DIR]   (ZOO_TTS_ENDPOINT, ZOO_TTS_KEY)";

    /// <summary>Whether the arguments ask for a tool rather than the game.</summary>
    public static bool IsTool(string[] args) => args.Length > 0 && args[0] == "--tool";

    public static int Run(string[] args)
    {
        var input = Path.Combine("src", "Content", "Voicelines", ZooVoices.InputFileName);
        var output = Path.Combine("src", "Content", "Voicelines");
        if (args.Length < 2 || args[1] != "voicelines")
        {
            Console.Error.WriteLine(Usage);
            return DesktopShell.ExitBadArguments;
        }

        for (var i = 2; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--input" when !string.IsNullOrWhiteSpace(value):
                    input = value;
                    i++;
                    break;
                case "--output" when !string.IsNullOrWhiteSpace(value):
                    output = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return DesktopShell.ExitBadArguments;
            }
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return Generate(input, output, Environment.GetEnvironmentVariable(EndpointVariable), Environment.GetEnvironmentVariable(KeyVariable));
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>Runs the generator on a headless host until it has walked the whole input; 0 when every clip was written.</summary>
    public static int Generate(string input, string output, string? endpoint, string? key)
    {
        using var headless = new HeadlessHost();
        VoicelineBatchGenerator? generator = null;
        headless.LoadScene("Voiceline tool", scene =>
        {
            generator = scene.CreateObject("Voiceline Batch Generator").AddComponent<VoicelineBatchGenerator>();
            generator.filePath = input;
            generator.outputFolder = output;
            generator.endpoint = endpoint ?? string.Empty;
            generator.ApiKey = key ?? string.Empty;
            generator.voices.AddRange(ZooVoices.VoiceClasses());
        });
        headless.StepFrame();
        var lines = VoicelineBatchGenerator.ReadVoiceLinesNew(input).Values.Sum(t => t.Count) * generator!.voices.Count;
        generator.StartGenerateVoicelines(false);
        while (!generator.IsDone)
        {
            headless.StepFrame();
            Thread.Sleep(1);
        }

        Log.Info($"[VoicelineBatchGenerator] {generator.Written} of {lines} clips written to {Path.GetFullPath(output)}.");
        return generator.Written == lines && lines > 0 ? DesktopShell.ExitOk : 1;
    }
}
