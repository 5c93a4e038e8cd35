/*
 * Runs the allocation probe when its flag comes with two numbers, otherwise passes the arguments
 * to BenchmarkDotNet's switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Varn.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // With a number missing, even the flag goes on to the switcher.
        if (args.Length == 3 && args[0] == "--alloc-types")
        {
            AllocationProbe.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
