using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Popforge.Desktop.Commands;

/// <summary>
/// A recorded run, as `--record FILE` writes it and `replay FILE` reads it: one JSON object a line. The first
/// line says how the run started (seed, scene, level, picture size, the testers' service options, and the
/// player's stored data as it was: settings.json and the SDK's two files); then one line per frame with its
/// number and time step, the time scale, picture size and pointer when they changed, and the key events and
/// typed text the frame took; the last line, written when the run ends, holds the stored settings and the
/// analytics records the run produced, for the replay to compare with.
/// </summary>
public sealed class InputRecording
{
    public const string Kind = "popforge-recording";
    public const int Version = 1;

    /// <summary>The player's files a run starts from (relative to the data folder).</summary>
    public static readonly string[] StartFiles = { PrefsStore.FileName, "identifier.uid", "statsInfo.uid" };

    public int Seed { get; set; }

    public string Scene { get; set; } = "game";

    public int? Level { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Option name → value (null for a switch) of the testers' service options the run was started with.</summary>
    public Dictionary<string, string?> ServiceOptions { get; } = new(StringComparer.Ordinal);

    /// <summary>File name → its bytes at the start (absent: the file did not exist).</summary>
    public Dictionary<string, byte[]> StartData { get; } = new(StringComparer.Ordinal);

    public List<Frame> Frames { get; } = new();

    /// <summary>The stored settings (settings.json) when the run ended; null when the recording has no end.</summary>
    public string? EndSettings { get; set; }

    /// <summary>The analytics file lines the run wrote; null when the recording has no end.</summary>
    public List<string>? EndEvents { get; set; }

    public sealed class Frame
    {
        public long Number;
        public float Dt;
        public float? TimeScale;
        public int? ScreenWidth;
        public int? ScreenHeight;
        public float? PointerX;
        public float? PointerY;
        public bool? PointerDown;
        public List<(Key Key, bool Down)>? Keys;
        public string? Typed;
    }

    /// <summary>Reads a recording; a malformed one is a <see cref="FormatException"/> naming the file, the line and the field.</summary>
    public static InputRecording Load(string path)
    {
        var recording = new InputRecording();
        int number = 0;
        bool header = false;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Trim().Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                if (!header)
                {
                    if (Str(o, "kind") != Kind) throw new FormatException($"field 'kind': not a recording of this game (expected \"{Kind}\")");
                    if (o.GetProperty("version").GetInt32() != Version) throw new FormatException($"field 'version': this game reads version {Version}");
                    recording.Seed = o.GetProperty("seed").GetInt32();
                    recording.Scene = Str(o, "scene") ?? "game";
                    recording.Level = o.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetInt32() : null;
                    recording.Width = o.GetProperty("width").GetInt32();
                    recording.Height = o.GetProperty("height").GetInt32();
                    if (o.TryGetProperty("options", out var opts))
                    {
                        foreach (var p in opts.EnumerateObject()) recording.ServiceOptions[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
                    }
                    if (o.TryGetProperty("start", out var start))
                    {
                        foreach (var p in start.EnumerateObject())
                        {
                            if (Array.IndexOf(StartFiles, p.Name) < 0) throw new FormatException($"field 'start.{p.Name}': not a file a run starts from");
                            recording.StartData[p.Name] = Convert.FromBase64String(p.Value.GetString() ?? "");
                        }
                    }
                    header = true;
                    continue;
                }
                if (Str(o, "kind") == "end")
                {
                    recording.EndSettings = Str(o, "settings") ?? "";
                    recording.EndEvents = o.GetProperty("events").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
                    continue;
                }
                var f = new Frame { Number = o.GetProperty("f").GetInt64(), Dt = o.GetProperty("dt").GetSingle() };
                if (!float.IsFinite(f.Dt) || f.Dt < 0 || f.Dt > 10) throw new FormatException("field 'dt': a frame's time step lies in 0..10 seconds");
                if (o.TryGetProperty("ts", out var ts)) f.TimeScale = ts.GetSingle();
                if (o.TryGetProperty("sw", out var sw)) f.ScreenWidth = sw.GetInt32();
                if (o.TryGetProperty("sh", out var sh)) f.ScreenHeight = sh.GetInt32();
                if (o.TryGetProperty("px", out var px)) f.PointerX = px.GetSingle();
                if (o.TryGetProperty("py", out var py)) f.PointerY = py.GetSingle();
                if (o.TryGetProperty("pd", out var pd)) f.PointerDown = pd.GetBoolean();
                if (o.TryGetProperty("k", out var k))
                {
                    f.Keys = new();
                    foreach (var e in k.EnumerateArray())
                    {
                        var name = e[0].GetString();
                        if (!Enum.TryParse<Key>(name, out var key)) throw new FormatException($"field 'k': '{name}' is not a key of the game");
                        f.Keys.Add((key, e[1].GetBoolean()));
                    }
                }
                if (o.TryGetProperty("t", out var t)) f.Typed = t.GetString();
                recording.Frames.Add(f);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
            {
                throw new FormatException($"{path} line {number}: {e.Message}", e);
            }
        }
        if (!header) throw new FormatException($"{path}: empty, not a recording");
        return recording;
    }

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The analytics lines as the replay compares them: times and durations taken from the clock (the record's
    /// time, "time", "ad_time", "custom_first_open_time"), the random user id and the machine's description in
    /// "Init" ("GPU", "CPU", "RAM") left out.
    /// </summary>
    public static string Comparable(string line)
    {
        if (!AnalyticsRecord.TryParse(line, out var r)) return "(unreadable) " + line;
        var sb = new StringBuilder().Append(r.Kind).Append(' ').Append(r.Name);
        if (r.Name is "custom_first_open_time" or "user_id" || r.Kind == AnalyticsRecord.UserIdKind) return sb.Append(" (clock or id)").ToString();
        foreach (var p in r.Parameters)
        {
            // Clock values, the random user id and the machine's own description say nothing about the run.
            if (p.Name is "time" or "ad_time" or "user_id" or "GPU" or "CPU" or "RAM") continue;
            sb.Append(' ').Append(p.Name).Append('=').Append(p.ValueText);
        }
        if (r.Value is not null) sb.Append(" = ").Append(r.Value);
        return sb.ToString();
    }
}

/// <summary>
/// Records a run as it is played (--record FILE): attached to the engine, it notes what each frame is about to
/// take as it begins and what it took when it ends; the host calls <see cref="Finish"/> when the run ends.
/// Frames are flushed to the file as they come, so a killed run keeps what it played.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private readonly string eventsPath;
    private readonly long eventsStart;
    private float lastScale = float.NaN;
    private int lastWidth = -1;
    private int lastHeight = -1;
    private float lastX = float.NaN;
    private float lastY = float.NaN;
    private bool? lastDown;
    private Frame? pending;
    private bool finished;

    private sealed class Frame
    {
        public float Dt;
        public float? TimeScale;
        public int? Width;
        public int? Height;
        public float? X;
        public float? Y;
        public bool? Down;
    }

    private InputRecorder(string path, string dataDirectory, int seed, string scene, int? level, int width, int height)
    {
        Path = path;
        eventsPath = System.IO.Path.Combine(dataDirectory, LocalAnalyticsClient.RelativePath);
        eventsStart = File.Exists(eventsPath) ? new FileInfo(eventsPath).Length : 0;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
        WriteLine(w =>
        {
            w.WriteString("kind", InputRecording.Kind);
            w.WriteNumber("version", InputRecording.Version);
            w.WriteNumber("seed", seed);
            w.WriteString("scene", scene);
            if (level is int l) w.WriteNumber("level", l);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteStartObject("options");
            foreach (var name in Commands.ServiceOptions.Names)
            {
                if (!CommandLine.Has(name)) continue;
                if (CommandLine.Get(name) is { } v) w.WriteString(name, v);
                else w.WriteNull(name);
            }
            w.WriteEndObject();
            w.WriteStartObject("start");
            foreach (var file in InputRecording.StartFiles)
            {
                var full = System.IO.Path.Combine(dataDirectory, file);
                if (File.Exists(full)) w.WriteString(file, Convert.ToBase64String(File.ReadAllBytes(full)));
            }
            w.WriteEndObject();
        });
        writer.Flush();
    }

    public string Path { get; }

    /// <summary>Listens to <paramref name="engine"/>'s frames from now on.</summary>
    public InputRecorder Attach(Engine engine)
    {
        engine.FrameStarting += BeforeStep;
        engine.FrameEnded += AfterStep;
        attached = engine;
        return this;
    }

    private Engine? attached;

    /// <summary>
    /// Starts recording into <paramref name="path"/>: the player's data in <paramref name="dataDirectory"/> is read
    /// as it is now, so call this before the engine opens it.
    /// </summary>
    public static InputRecorder Start(string path, string dataDirectory, int seed, string scene, int? level, int width, int height) =>
        new(path, dataDirectory, seed, scene, level, width, height);

    /// <summary>What the frame about to run will see: its time step, the time scale, the picture size and the pointer.</summary>
    public void BeforeStep(Engine engine, float dt)
    {
        var f = new Frame { Dt = dt };
        if (engine.TimeScale != lastScale) f.TimeScale = lastScale = engine.TimeScale;
        if (engine.ScreenWidth != lastWidth || engine.ScreenHeight != lastHeight)
        {
            f.Width = lastWidth = engine.ScreenWidth;
            f.Height = lastHeight = engine.ScreenHeight;
        }
        if (engine.PointerSource is { } p && (p.Position.X != lastX || p.Position.Y != lastY || p.IsDown != lastDown))
        {
            f.X = lastX = p.Position.X;
            f.Y = lastY = p.Position.Y;
            f.Down = lastDown = p.IsDown;
        }
        pending = f;
    }

    /// <summary>The frame ran: writes it with the key events and the text it took.</summary>
    public void AfterStep(Engine engine)
    {
        var f = pending ?? new Frame { Dt = engine.UnscaledDeltaTime };
        pending = null;
        var keys = engine.Keyboard.LastFrameEvents;
        var typed = engine.Keyboard.Typed;
        WriteLine(w =>
        {
            w.WriteNumber("f", engine.FrameCount);
            w.WriteNumber("dt", f.Dt);
            if (f.TimeScale is float ts) w.WriteNumber("ts", ts);
            if (f.Width is int sw) w.WriteNumber("sw", sw);
            if (f.Height is int sh) w.WriteNumber("sh", sh);
            if (f.X is float x) w.WriteNumber("px", x);
            if (f.Y is float y) w.WriteNumber("py", y);
            if (f.Down is bool d) w.WriteBoolean("pd", d);
            if (keys.Count > 0)
            {
                w.WriteStartArray("k");
                foreach (var (key, down) in keys)
                {
                    w.WriteStartArray();
                    w.WriteStringValue(key.ToString());
                    w.WriteBooleanValue(down);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            if (typed.Length > 0) w.WriteString("t", typed);
        });
        if (engine.FrameCount % 60 == 0) writer.Flush();
    }

    /// <summary>The run ended: writes the stored settings and the analytics records it produced, and closes the file.</summary>
    public void Finish(Engine engine)
    {
        if (finished) return;
        finished = true;
        Detach();
        var settings = File.Exists(engine.Prefs.FilePath) ? File.ReadAllText(engine.Prefs.FilePath) : "";
        var events = ReadEventsSince(eventsPath, eventsStart);
        WriteLine(w =>
        {
            w.WriteString("kind", "end");
            w.WriteNumber("frames", engine.FrameCount);
            w.WriteString("settings", settings);
            w.WriteStartArray("events");
            foreach (var e in events) w.WriteStringValue(e);
            w.WriteEndArray();
        });
        writer.Flush();
        writer.Dispose();
        Log.Info($"recorded {engine.FrameCount} frames into {Path}");
    }

    /// <summary>The complete lines of the events file from <paramref name="offset"/> on.</summary>
    public static List<string> ReadEventsSince(string path, long offset)
    {
        var lines = new List<string>();
        if (!File.Exists(path)) return lines;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (offset > fs.Length) offset = 0;
        fs.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(fs, Encoding.UTF8);
        var text = reader.ReadToEnd();
        int end = text.LastIndexOf('\n');
        if (end < 0) return lines;
        foreach (var line in text[..end].Split('\n'))
        {
            if (line.Trim().Length > 0) lines.Add(line.TrimEnd('\r'));
        }
        return lines;
    }

    public void Dispose()
    {
        Detach();
        if (!finished) writer.Dispose();
    }

    private void Detach()
    {
        if (attached is null) return;
        attached.FrameStarting -= BeforeStep;
        attached.FrameEnded -= AfterStep;
        attached = null;
    }

    private void WriteLine(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        writer.Write(Encoding.UTF8.GetString(buffer.ToArray()));
        writer.Write('\n');
    }
}
