using BenchmarkDotNet.Running;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*'
// dotnet run -c Release --project bench/Tarvel.Bench -- sine-accuracy [millions per range]
// dotnet run -c Release --project bench/Tarvel.Bench -- heavy-tapes [repeats]
// dotnet run -c Release --project bench/Tarvel.Bench -- flush-latency [flushes]
// dotnet run -c Release --project bench/Tarvel.Bench -- round-frames [seconds]
// dotnet run -c Release --project bench/Tarvel.Bench -- memory-session [minutes]
// dotnet run -c Release --project bench/Tarvel.Bench -- round-alloc [frames]
// DISPLAY=:N dotnet run -c Release --project bench/Tarvel.Bench -- window-states [seconds per state]
// dotnet run -c Release --project bench/Tarvel.Bench -- service-load [clients] [finishes] [seconds]
// dotnet run -c Release --project bench/Tarvel.Bench -- service-load-postgres [clients,...] [finishes] [seconds] [board] [instances,...]
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sine-accuracy")
        {
            TarvelMathAccuracy.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "flush-latency")
        {
            FlushLatencyReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "service-load")
        {
            ServiceLoadReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "service-load-postgres")
        {
            ServiceLoadPostgres.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "round-frames")
        {
            RoundFramesReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "round-alloc")
        {
            RoundAllocationReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "window-states")
        {
            WindowStatesReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "memory-session")
        {
            MemorySessionReport.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "heavy-tapes")
        {
            HeavyTapeReport.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
