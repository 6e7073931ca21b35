using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(QuizGame.Bench.CodecBenchmarks).Assembly).Run(args);
