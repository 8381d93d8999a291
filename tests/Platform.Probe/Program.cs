using Popforge.Platform;

if (args is ["loops"]) Environment.Exit(Popforge.Platform.Probe.LoopProbe.Run());

// Usage: probe loops — see LoopProbe.
// Usage: probe DATA_DIR COUNT — sets "counter" to 1..COUNT as fast as it can, printing each value after it is
// stored, then waits to be killed.
var engine = new Engine(new EngineOptions { DataDirectory = args[0] });
int count = int.Parse(args[1]);
for (int i = 1; i <= count; i++)
{
    engine.Prefs.SetInt("counter", i);
    engine.Prefs.SetString("text", new string('x', i % 500));
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
Console.Out.WriteLine("done");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
