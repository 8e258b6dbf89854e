/*
 * Passes the command line to BenchmarkDotNet, which selects the benchmarks to run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Brrrista.Benchmarks.FrameBenchmarks).Assembly).Run(args);
