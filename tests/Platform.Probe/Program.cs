if (args is ["loops"]) Environment.Exit(Popforge.Platform.Probe.LoopProbe.Run());

// Usage: probe burst — plays a seeded particle burst three times and prints where its particles are a few
// frames later: two runs of the probe must print the same.
if (args is ["burst"])
{
    using var host = new HeadlessHost();
    var fx = host.Engine.Add(new SceneObject("fx"));
    var burst = fx.AddComponent<ParticleSystem>();
    burst.BurstCount = 8;
    burst.StartLifetime = 5f;
    burst.Randomness = 1f;
    burst.RandomSeed = 4242;
    for (int play = 0; play < 3; play++)
    {
        burst.Play();
        host.Frames(3, 0.05f);
        foreach (var particle in burst.Particles)
            Console.Out.WriteLine(FormattableString.Invariant($"{particle.Position.X:0.000000} {particle.Position.Y:0.000000} {particle.Position.Z:0.000000}"));
    }
    Console.Out.Flush();
    return;
}

// Usage: probe full DATA_DIR — run where files may not grow past a few kilobytes (a full disk): stores a small
// value, then one too large to be written, then a small one again, printing "kept" or "lost" after each step
// for whether the file on disk still reads as the last write that succeeded.
if (args is ["full", var folder])
{
    var store = new Engine(new EngineOptions { DataDirectory = folder }).Prefs;
    store.SetString("text", "small");
    Console.Out.WriteLine(new PrefsStore(store.FilePath).GetString("text") == "small" ? "kept" : "lost");
    store.SetString("text", new string('x', 64 * 1024));
    Console.Out.WriteLine(new PrefsStore(store.FilePath).GetString("text") == "small" ? "kept" : "lost");
    store.SetInt("coins", 5);
    store.SetString("text", "again");
    var back = new PrefsStore(store.FilePath);
    Console.Out.WriteLine(back.GetString("text") == "again" && back.GetInt("coins") == 5 ? "kept" : "lost");
    Console.Out.Flush();
    return;
}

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
