using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench/Playbox.Bench -- startup` measures start to an interactive menu;
// anything else goes to BenchmarkDotNet (for example `-- --filter *MenuFrame*`).
if (args.Length > 0 && args[0] == "startup") return Playbox.Bench.StartupMeasure.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "wordsearch") return Playbox.Bench.WordSearchGenerationBench.Survey(args.Skip(1).ToArray());
BenchmarkSwitcher.FromAssembly(typeof(Playbox.Bench.BenchApp).Assembly).Run(args);
return 0;
