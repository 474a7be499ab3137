using System.Collections;

namespace Zelvaro.Game.Core;

/// <summary>
/// A game table by index, loaded once at start: every caller reads it, only the game's loaders (and the tests,
/// which see the game's internals) write it.
/// </summary>
public sealed class Table<T> : IReadOnlyList<T>
{
    private readonly T[] items;

    public Table(int length) => items = new T[length];

    public T this[int index]
    {
        get => items[index];
        internal set => items[index] = value;
    }

    public int Length => items.Length;

    int IReadOnlyCollection<T>.Count => items.Length;

    /// <summary>Back to zeros, as at process start.</summary>
    internal void Clear() => Array.Clear(items);

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

/// <summary>A game table by mode and index, loaded once at start like <see cref="Table{T}"/>.</summary>
public sealed class ModeTable<T> : IEnumerable<T>
{
    private readonly T[,] items;

    public ModeTable(int modes, int length) => items = new T[modes, length];

    public T this[int mode, int index]
    {
        get => items[mode, index];
        internal set => items[mode, index] = value;
    }

    /// <summary>0: the number of modes; 1: the entries of each mode.</summary>
    public int GetLength(int dimension) => items.GetLength(dimension);

    internal void Clear() => Array.Clear(items);

    /// <summary>Mode by mode, each mode's entries in order.</summary>
    public IEnumerator<T> GetEnumerator() => items.Cast<T>().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
