using BenchmarkDotNet.Running;
using Durak.Benchmarks;

// dotnet run -c Release --project bench/Benchmarks [-- BenchmarkDotNet options, e.g. --filter *TwoPlayers*]
BenchmarkSwitcher.FromTypes([typeof(GameBenchmarks)]).Run(args.Length == 0 ? ["--filter", "*"] : args);
