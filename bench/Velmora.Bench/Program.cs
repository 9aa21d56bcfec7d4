using BenchmarkDotNet.Running;

// "chat-load" is a load tool rather than a benchmark: it runs a server process and many clients.
if (args.Length > 0 && args[0] == "chat-load") return await Velmora.Bench.ChatLoad.RunAsync(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
