using System.Collections;

namespace Ridgehaul.Engine;

/// <summary>
/// A transform's children as a read-only list whose <c>foreach</c> allocates nothing (the hierarchy is walked
/// every frame by finds and component searches).
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list) => _list = list;

    public int Count => _list.Count;
    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
