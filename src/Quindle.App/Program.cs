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
        return root.Parse(args).Invoke();
    }
}
