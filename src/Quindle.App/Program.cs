using System.CommandLine.Invocation;

namespace Quindle.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = AppCommandLine.Build(options => options switch
        {
            { BenchRender: true, BenchScene: { } scene } => SceneBenchmark.Run(options, scene, Console.Out, Console.Error),
            { BenchRender: true } => RenderBenchmark.Run(options, Console.Out),
            _ => new GameRunner(Console.Out, Console.Error).Run(options),
        });
        var parsed = root.Parse(args);
        if (parsed.Action is ParseErrorAction error)
        {
            // A mistyped option should read as one line a person can act on, not a page of help around it.
            error.ShowHelp = false;
            var code = parsed.Invoke();
            Console.Error.WriteLine("Run with --help to see every option.");
            return code;
        }

        return parsed.Invoke();
    }
}
