namespace Quindle.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = AppCommandLine.Build(options => options.BenchRender
            ? RenderBenchmark.Run(options, Console.Out)
            : new GameRunner(Console.Out, Console.Error).Run(options));
        return root.Parse(args).Invoke();
    }
}
