using System.Collections;

namespace Zelvaro.Engine;

/// <summary>
/// A read-only view of an engine list. <c>foreach</c> over it uses the list's struct enumerator, so walking
/// children or components each frame allocates nothing (unlike a loop over an interface).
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
