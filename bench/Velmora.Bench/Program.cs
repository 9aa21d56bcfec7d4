using BenchmarkDotNet.Running;

// "chat-load" and "server-memory" are tools rather than benchmarks: each runs a server process (and "chat-load" many clients).
if (args.Length > 0 && args[0] == "server-memory") return await Velmora.Bench.ServerMemory.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "chat-load") return await Velmora.Bench.ChatLoad.RunAsync(args[1..]);
// "chaos" plays at random against a backend process, both killed at random moments, and counts what was lost.
if (args.Length > 0 && args[0] == "chaos") return Velmora.Bench.Chaos.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
