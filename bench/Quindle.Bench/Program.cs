using BenchmarkDotNet.Running;

namespace Quindle.Bench;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Quindle.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
