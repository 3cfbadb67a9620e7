using BenchmarkDotNet.Running;
using Bench;

// Measurements that run once in real time rather than as repeated benchmarks.
if (args is ["sound-sync", ..]) SoundSyncMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 60);
else if (args is ["picture-cpu"]) PictureDecodeCpuMeasure.Run();
else if (args is ["field-compare", ..]) FieldComparison.Run(args[1..]);
else if (args is ["tracker-cpu", ..]) TrackerCpuMeasure.Run(args[1..]);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
