using BenchmarkDotNet.Running;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
