namespace IronRails.Engine;

/// <summary>A read-only view of an engine list for a backend: indexable, and walked without allocating.</summary>
public readonly struct FeedList<T>
{
    private readonly List<T> items;

    internal FeedList(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
