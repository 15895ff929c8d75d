using System.Collections;

namespace Quorvale.Engine.Core;

/// <summary>
/// A transform's children, read-only. A foreach over it uses the list's own struct
/// enumerator, so walking a hierarchy every frame (the UI, particle effects, scene
/// searches) makes no garbage, which a foreach over an interface would.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
