using System.Collections;

namespace Popforge.Platform.Core;

/// <summary>
/// An engine's subsystems, in frame order: read top to bottom, the list is the order in which the frame calls
/// them. Each system's place follows from the first point of the frame where it acts: services and frame
/// brackets first, then the fixed-step systems, then the once-a-frame systems by their phase. Within one phase
/// the list order is the calling order: <see cref="Add"/> puts a system after those of its phase, and
/// <see cref="AddBefore{T}"/>, <see cref="AddAfter{T}"/> and <see cref="Replace{T}"/> place it beside another
/// (a place that breaks the frame order is refused). A change made during a frame takes effect from the next
/// phase on; a frame ends exactly the brackets it began.
/// </summary>
public sealed class EngineSystems : IReadOnlyList<IEngineSystem>
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly List<IEngineSystem> list = new();

    // What each step of the frame walks, in list order: rebuilt as new arrays whenever the list changes, so a
    // walk in progress keeps the array it started with.
    private IFrameBracketSystem[] brackets = [];
    private IFixedStepSystem[] fixedSteps = [];
    private Type[] hooks = [];
    private readonly IFrameSystem[][] byPhase;

    internal EngineSystems()
    {
        byPhase = new IFrameSystem[PhaseCount][];
        for (int i = 0; i < PhaseCount; i++) byPhase[i] = [];
    }

    public int Count => list.Count;

    public IEngineSystem this[int index] => list[index];

    internal IFrameBracketSystem[] Brackets => brackets;

    internal IFixedStepSystem[] FixedSteps => fixedSteps;

    internal IFrameSystem[] In(FramePhase phase) => byPhase[(int)phase];

    /// <summary>Every hook interface the systems look for on components (<see cref="IEngineSystem.Hooks"/>).</summary>
    public IReadOnlyList<Type> ComponentHooks => hooks;

    /// <summary>Puts <paramref name="system"/> after every system that acts at the same point of the frame or earlier.</summary>
    public void Add(IEngineSystem system)
    {
        Check(system);
        var at = PlaceOf(system);
        int index = list.Count;
        while (index > 0 && PlaceOf(list[index - 1]) > at) index--;
        Insert(index, system);
    }

    /// <summary>Puts <paramref name="system"/> just before the first system of type <typeparamref name="T"/>.</summary>
    public void AddBefore<T>(IEngineSystem system) where T : class
    {
        Check(system);
        InsertChecked(IndexOf<T>(), system);
    }

    /// <summary>Puts <paramref name="system"/> just after the first system of type <typeparamref name="T"/>.</summary>
    public void AddAfter<T>(IEngineSystem system) where T : class
    {
        Check(system);
        InsertChecked(IndexOf<T>() + 1, system);
    }

    /// <summary>Puts <paramref name="system"/> in the place of the first system of type <typeparamref name="T"/>.</summary>
    public void Replace<T>(IEngineSystem system) where T : class
    {
        Check(system);
        int index = IndexOf<T>();
        var old = list[index];
        list.RemoveAt(index);
        try
        {
            InsertChecked(index, system);
        }
        catch
        {
            list.Insert(index, old);
            throw;
        }
    }

    /// <summary>Takes the first system of type <typeparamref name="T"/> out; false when there is none.</summary>
    public bool Remove<T>() where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T) continue;
            list.RemoveAt(i);
            Rebuild();
            return true;
        }
        return false;
    }

    public bool Remove(IEngineSystem system)
    {
        if (!list.Remove(system)) return false;
        Rebuild();
        return true;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        var items = list;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is T found) return found;
        }
        return null;
    }

    /// <summary>The first system of type <typeparamref name="T"/>; an engine without one is an error that names it.</summary>
    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"this engine has no {typeof(T).Name} in its systems ({Describe()})");

    public bool Contains<T>() where T : class => Find<T>() is not null;

    public List<IEngineSystem>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<IEngineSystem> IEnumerable<IEngineSystem>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    /// <summary>The systems' names in frame order, for messages.</summary>
    public string Describe() => list.Count == 0 ? "none" : string.Join(", ", list.Select(s => s.Name));

    /// <summary>
    /// The first point of the frame where a system acts, which orders the list: services and brackets
    /// (<see cref="FramePhase.Idle"/>), fixed steps (<see cref="FramePhase.Physics"/>), else its frame phase.
    /// </summary>
    public static FramePhase PlaceOf(IEngineSystem system)
    {
        if (system is IFrameBracketSystem) return FramePhase.Idle;
        var place = system is IFrameSystem f ? f.Phase : FramePhase.Idle;
        if (system is IFixedStepSystem && (place == FramePhase.Idle || place > FramePhase.Physics)) place = FramePhase.Physics;
        return place;
    }

    private void Check(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (list.Contains(system)) throw new InvalidOperationException($"{system.Name} is already in this engine's systems");
        if (system is IFrameSystem { Phase: FramePhase.Idle }) throw new ArgumentException($"{system.Name} runs once a frame but names no phase of the frame (Idle)", nameof(system));
    }

    private int IndexOf<T>() where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T) return i;
        }
        throw new InvalidOperationException($"this engine has no {typeof(T).Name} in its systems ({Describe()})");
    }

    private void InsertChecked(int index, IEngineSystem system)
    {
        var at = PlaceOf(system);
        if (index > 0 && PlaceOf(list[index - 1]) > at)
        {
            throw new InvalidOperationException($"{system.Name} acts at {at}, so it cannot come after {list[index - 1].Name}, which acts at {PlaceOf(list[index - 1])}");
        }
        if (index < list.Count && PlaceOf(list[index]) < at)
        {
            throw new InvalidOperationException($"{system.Name} acts at {at}, so it cannot come before {list[index].Name}, which acts at {PlaceOf(list[index])}");
        }
        Insert(index, system);
    }

    private void Insert(int index, IEngineSystem system)
    {
        list.Insert(index, system);
        Rebuild();
    }

    private void Rebuild()
    {
        brackets = list.OfType<IFrameBracketSystem>().ToArray();
        fixedSteps = list.OfType<IFixedStepSystem>().ToArray();
        hooks = list.SelectMany(s => s.Hooks).Distinct().ToArray();
        for (int p = 0; p < PhaseCount; p++)
        {
            var phase = (FramePhase)p;
            byPhase[p] = list.OfType<IFrameSystem>().Where(s => s.Phase == phase).ToArray();
        }
    }
}
