using System.Numerics;
using System.Reflection;
using System.Text;

namespace Popforge.Platform.DevTools;

/// <summary>
/// The in-game debug console for testers: an overlay over the top of the screen, toggled with the backquote
/// key, with a text line, a history of entered lines (up and down keys), the engine log as it is written, and
/// the commands with their descriptions and argument help ("help" lists them all; typing shows the matching
/// ones). Commands are static methods marked <see cref="ConsoleMethodAttribute"/> in any loaded assembly, or
/// added with <see cref="AddCommand"/>. A command that fails is logged; the game goes on.
/// </summary>
public sealed class DebugConsole : Component
{
    /// <summary>Above the game's screens and the ad simulator's.</summary>
    public const int SortOrder = 31000;

    public const int MaxOutputLines = 200;
    public const int VisibleOutputLines = 16;
    public const int MaxHistory = 50;

    private static readonly object discoveryGate = new();
    private static List<DebugConsoleCommand>? discovered;

    private readonly Dictionary<string, DebugConsoleCommand> commands = new(StringComparer.Ordinal);
    private readonly List<string> output = new();
    private readonly List<string> pendingLog = new();
    private readonly object logGate = new();
    private readonly List<string> history = new();
    private int historyCursor;
    private SceneObject? overlay;
    private UiText? outputLabel;
    private UiText? inputLabel;
    private UiText? helpLabel;

    public bool IsOpen { get; private set; }

    /// <summary>The text line as typed so far.</summary>
    public new string Input { get; set; } = "";

    /// <summary>Entered lines, oldest first.</summary>
    public IReadOnlyList<string> History => history;

    /// <summary>What the console shows: entered lines, answers and the log, oldest first.</summary>
    public IReadOnlyList<string> Output => output;

    /// <summary>Every command, sorted by name.</summary>
    public IEnumerable<DebugConsoleCommand> Commands => Table.Values.OrderBy(c => c.Name, StringComparer.Ordinal);

    public DebugConsoleCommand? Find(string name) => Table.GetValueOrDefault(name);

    // The marked commands join the table on its first use (commands added by code keep their place); the scan of
    // the assemblies starts in the background when the console is made, so the game's start does not wait for it.
    private bool discoveredJoined;

    private Dictionary<string, DebugConsoleCommand> Table
    {
        get
        {
            if (!discoveredJoined)
            {
                discoveredJoined = true;
                foreach (var c in DiscoverCommands()) commands.TryAdd(c.Name, c);
            }
            return commands;
        }
    }

    /// <summary>Adds (or replaces) a command.</summary>
    public void AddCommand(DebugConsoleCommand command) => commands[command.Name] = command;

    /// <summary>The commands marked in the loaded assemblies, found once per process.</summary>
    public static IReadOnlyList<DebugConsoleCommand> DiscoverCommands()
    {
        lock (discoveryGate)
        {
            if (discovered is not null) return discovered;
            var list = new List<DebugConsoleCommand>();
            foreach (var assembly in AppAssemblies())
            {
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types.Where(t => t is not null).ToArray()!;
                }
                foreach (var type in types)
                {
                    foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    {
                        foreach (var mark in method.GetCustomAttributes<ConsoleMethodAttribute>())
                        {
                            list.Add(DebugConsoleCommand.FromMethod(mark.Command, mark.Description, method, mark.ArgumentHelp));
                        }
                    }
                }
            }
            discovered = list;
            return list;
        }
    }

    // The runtime's own assemblies carry no commands; skipping them keeps the scan short.
    private static bool IsRuntime(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || name is "mscorlib" or "netstandard";

    /// <summary>
    /// The loaded assemblies and those the app references (loaded now), so a part of the app that has not run
    /// yet (the SDK before its start-up) still offers its commands.
    /// </summary>
    private static List<Assembly> AppAssemblies()
    {
        var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) pending.Push(a);
        if (Assembly.GetEntryAssembly() is { } entry) pending.Push(entry);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            var name = assembly.GetName().Name ?? "";
            if (assembly.IsDynamic || IsRuntime(name) || seen.ContainsKey(assembly.FullName ?? name)) continue;
            seen[assembly.FullName ?? name] = assembly;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (IsRuntime(reference.Name ?? "")) continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped beside the app offers nothing to the console.
                }
            }
        }
        return seen.Values.ToList();
    }

    protected override void OnCreate()
    {
        _ = Task.Run(DiscoverCommands);
        BuildOverlay();
        Log.Logged += OnLog;
        Write("Debug console: type help for the list of commands; ` closes it.");
    }

    protected override void OnDestroyed() => Log.Logged -= OnLog;

    public void Open()
    {
        IsOpen = true;
        overlay?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        IsOpen = false;
        overlay?.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    protected override void OnFrame()
    {
        TakeLog();
        if (Keyboard.GetKeyDown(Key.Backquote))
        {
            Toggle();
            return;
        }
        if (!IsOpen) return;
        if (Keyboard.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        var typed = Keyboard.TypedText;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(Input);
            foreach (var ch in typed)
            {
                if (ch != '`' && !char.IsControl(ch)) sb.Append(ch);
            }
            Input = sb.ToString();
        }
        if (Keyboard.GetKeyDown(Key.Backspace) && Input.Length > 0) Input = Input[..^1];
        if (Keyboard.GetKeyDown(Key.Up)) Browse(-1);
        if (Keyboard.GetKeyDown(Key.Down)) Browse(+1);
        if (Keyboard.GetKeyDown(Key.Tab)) Complete();
        if (Keyboard.GetKeyDown(Key.Enter))
        {
            var line = Input;
            Input = "";
            Submit(line);
        }
        Refresh();
    }

    /// <summary>Runs one entered line: "help", or a command name followed by its arguments.</summary>
    public void Submit(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return;
        if (history.Count == 0 || history[^1] != line) history.Add(line);
        if (history.Count > MaxHistory) history.RemoveAt(0);
        historyCursor = history.Count;
        Write("> " + line);
        var words = Split(line);
        var name = words[0];
        if (name is "help" or "?")
        {
            foreach (var c in Commands) Write(c.HelpLine);
            return;
        }
        if (!Table.TryGetValue(name, out var command))
        {
            Write($"Unknown command '{name}'; type help for the list of commands.");
            return;
        }
        try
        {
            var problem = command.Run(words.Skip(1).ToArray());
            if (problem is not null) Write(problem);
        }
        catch (Exception e)
        {
            Log.Error($"console command '{name}' failed: {e}");
        }
        TakeLog();
    }

    /// <summary>The commands whose names start with what is typed (all of them for an empty line).</summary>
    public IEnumerable<DebugConsoleCommand> Suggestions()
    {
        var word = Split(Input).FirstOrDefault() ?? "";
        return Commands.Where(c => c.Name.StartsWith(word, StringComparison.OrdinalIgnoreCase));
    }

    private void Browse(int step)
    {
        if (history.Count == 0) return;
        historyCursor = Math.Clamp(historyCursor + step, 0, history.Count);
        Input = historyCursor == history.Count ? "" : history[historyCursor];
    }

    private void Complete()
    {
        var matches = Suggestions().ToList();
        if (matches.Count == 1) Input = matches[0].Name + (matches[0].ArgumentTypes.Count > 0 ? " " : "");
    }

    /// <summary>Words of a line; double quotes keep blanks inside one argument.</summary>
    private static List<string> Split(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        foreach (var ch in line)
        {
            if (ch == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any) words.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else
            {
                current.Append(ch);
                any = true;
            }
        }
        if (any) words.Add(current.ToString());
        return words;
    }

    private void Write(string text)
    {
        foreach (var line in text.Replace("\r", "").Split('\n')) output.Add(line);
        if (output.Count > MaxOutputLines) output.RemoveRange(0, output.Count - MaxOutputLines);
    }

    // The log may be written from another thread; lines wait here and join the output on the main thread.
    // Lines logged while another engine runs on the logging thread are that engine's, not this console's.
    private void OnLog(LogEntry entry)
    {
        if (RunningHost.Find() is { } running && !ReferenceEquals(running, SceneObject.Engine)) return;
        var prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        lock (logGate)
        {
            pendingLog.Add(prefix + entry.Message);
            if (pendingLog.Count > MaxOutputLines) pendingLog.RemoveAt(0);
        }
    }

    private void TakeLog()
    {
        lock (logGate)
        {
            if (pendingLog.Count == 0) return;
            foreach (var l in pendingLog) Write(l);
            pendingLog.Clear();
        }
    }

    private void Refresh()
    {
        if (outputLabel is null || inputLabel is null || helpLabel is null) return;
        outputLabel.Text = string.Join("\n", output.Skip(Math.Max(0, output.Count - VisibleOutputLines)));
        inputLabel.Text = "> " + Input + "_";
        helpLabel.Text = string.Join("\n", Suggestions().Take(6).Select(c => c.HelpLine));
    }

    private void BuildOverlay()
    {
        overlay = UiBuilder.Canvas(this, "DebugConsoleOverlay", SortOrder).SceneObject;
        var panel = UiBuilder.Panel(overlay, "DebugConsolePanel", UiLayout.Span(new Vector2(0, 0.45f), Vector2.One), PanelStyle);
        outputLabel = UiBuilder.Label(panel, "DebugConsoleOutput", LabelLayout(new Vector2(0, 0.3f), Vector2.One), "", OutputStyle);
        helpLabel = UiBuilder.Label(panel, "DebugConsoleHelp", LabelLayout(new Vector2(0, 0.07f), new Vector2(1, 0.3f)), "", HelpStyle);
        inputLabel = UiBuilder.Label(panel, "DebugConsoleInput", LabelLayout(Vector2.Zero, new Vector2(1, 0.07f)), "", InputStyle);
        overlay.SetActive(false);
    }

    private static readonly PanelStyle PanelStyle = PanelStyle.Fill(new Color(0.05f, 0.06f, 0.08f, 0.88f)) with { BlocksPointer = true };

    // Plain text: what a tester types or the log says shows as it is, "<" included.
    private static readonly TextStyle LineStyle = TextStyle.Default with { Wrap = false, RichText = false };

    private static readonly TextStyle OutputStyle = LineStyle with { Size = 26, Color = new Color(0.85f, 0.9f, 0.85f, 1), Alignment = TextAlignment.LowerLeft };

    private static readonly TextStyle HelpStyle = LineStyle with { Size = 24, Color = new Color(0.6f, 0.75f, 1f, 1), Alignment = TextAlignment.UpperLeft };

    private static readonly TextStyle InputStyle = LineStyle with { Size = 30, Color = new Color(1f, 0.95f, 0.6f, 1), Alignment = TextAlignment.MiddleLeft };

    // A band of the panel with 16 canvas units of margin on each side.
    private static UiLayout LabelLayout(Vector2 min, Vector2 max) => UiLayout.Span(min, max, new Vector2(-32, -8));
}
