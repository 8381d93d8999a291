using System.Collections;

namespace Popforge.Platform.Core;

/// <summary>
/// The children of a transform, read-only. A struct with a struct enumerator, so the per-frame walks over the
/// hierarchy (UI, rendering, finding components) allocate nothing; it is also a read-only list for LINQ.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
