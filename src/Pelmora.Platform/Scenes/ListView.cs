using System.Collections;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// A read-only view of a list (an object's components, a transform's children). A <c>foreach</c> over it uses the
/// list's own enumerator: walking the scene every frame allocates nothing, where an IReadOnlyList would box it.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;
    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
