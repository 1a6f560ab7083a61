/*
 * Sends `ride` to RideFigures, anything else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Lanesplit.Bench;

if (args.Length > 0 && args[0] == "ride") return RideFigures.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
