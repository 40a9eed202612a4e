using System.Collections;

namespace Vexibeat.Engine;

/// <summary>
/// The children of a transform as a read-only list. A struct with the list's own enumerator, so a foreach
/// over <see cref="Transform.Children"/> (the scene walks do it for every re-parenting) boxes nothing.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _children;

    internal TransformChildren(List<Transform> children) => _children = children;

    public int Count => _children.Count;

    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}
