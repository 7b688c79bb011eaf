using Stumpora.Bench.Backend;

return await BenchCommand.RunAsync(args);
