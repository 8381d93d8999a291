using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Presentation;

/// <summary>A tutorial with its root, backdrop, five parts and the reminder, on a fresh engine.</summary>
public sealed class TutorialWorld : IDisposable
{
    private TutorialWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Tutorial Tutorial { get; private set; } = null!;

    public SceneObject Root { get; private set; } = null!;

    public SceneObject Back { get; private set; } = null!;

    public SceneObject[] Parts { get; private set; } = Array.Empty<SceneObject>();

    public SceneObject Reminder { get; private set; } = null!;

    /// <summary>Events the tutorial reported since the world was made.</summary>
    public int Events => Orvanto.OrvantoRuntime.QueuedEventCount - eventsAtStart;

    private int eventsAtStart;

    /// <summary>The game starts with <paramref name="storedStep"/> in the stored settings (none: a fresh install).</summary>
    public static TutorialWorld Create(int? storedStep = null)
    {
        var host = new HeadlessHost();
        TestServices.Install(host.Engine);
        var world = new TutorialWorld(host);
        if (storedStep is { } s) Prefs.SetInt("TutorIndex", s);
        world.eventsAtStart = Orvanto.OrvantoRuntime.QueuedEventCount;
        host.Load(() =>
        {
            var obj = new SceneObject("Tutorial");
            world.Root = new SceneObject("TutorialRoot");
            world.Back = new SceneObject("Back");
            world.Back.Transform.SetParent(world.Root.Transform);
            world.Parts = new SceneObject[5];
            for (int i = 0; i < 5; i++)
            {
                world.Parts[i] = new SceneObject("Part" + i);
                world.Parts[i].Transform.SetParent(world.Root.Transform);
                // Authored hidden, except part 0, which the tutorial hides itself at start-up.
                world.Parts[i].SetActive(i == 0);
            }
            world.Reminder = new SceneObject("Reminder");
            world.Reminder.SetActive(false);
            world.Tutorial = obj.AddComponent<Tutorial>();
            world.Tutorial._tutorialParnet = world.Root;
            world.Tutorial._back = world.Back;
            world.Tutorial._parts = world.Parts;
            world.Tutorial._reminder = world.Reminder;
            Scene.Add(obj);
            Scene.Add(world.Root);
            Scene.Add(world.Reminder);
        });
        host.Step();
        return world;
    }

    /// <summary>Indices of the parts that are shown.</summary>
    public int[] Shown => Enumerable.Range(0, Parts.Length).Where(i => Parts[i].ActiveSelf).ToArray();

    /// <summary>Advances the step by the game's own requests, one after the other, up to <paramref name="step"/>.</summary>
    public void AdvanceTo(int step)
    {
        while (Tutorial.TutorIndex < step)
        {
            int next = Tutorial.TutorIndex + 1;
            Tutorial.SetTutor(next, true);
            if (next == 5) Host.RunFor(3.1f);
        }
    }

    public void Dispose() => Host.Dispose();
}
