using BenchmarkDotNet.Running;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Tween*'.
if (args.Length > 0 && args[0] == "runner-frames")
    RallyMerge.Benchmarks.RunnerFrameHarness.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5);
else if (args.Length > 0 && args[0] == "fight-alloc")
    RallyMerge.Benchmarks.FightAllocationHarness.Run(args.Length > 1 && int.TryParse(args[1], out var s) ? s : 10);
else if (args.Length > 0 && args[0] == "fight-steps")
    RallyMerge.Benchmarks.FightStepHarness.Run(args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var fs) ? fs : 6f,
        args.Length > 2 && int.TryParse(args[2], out var fr) ? fr : 3, args.Contains("settle"));
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
