/*
 * Hands the command line to BenchmarkDotNet's switcher, which runs this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

namespace Varn.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
