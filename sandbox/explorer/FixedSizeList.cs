/// <summary>An array filled front to back: <see cref="Add"/> writes at the next free index.</summary>
public sealed class FixedSizeList<T>(int capacity)
{
    public readonly T[] items = new T[capacity];
    public int nextIndex;

    public void Add(T item) => items[nextIndex++] = item;

    public void AddRange(IEnumerable<T> values)
    {
        foreach (var v in values) Add(v);
    }
}
