using BenchmarkDotNet.Running;
using Tessaroo.Bench.Soak;

if (args.Length > 0 && args[0] == "soak")
{
    return SoakCommand.Run(args[1..], Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
