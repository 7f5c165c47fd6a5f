using System.Collections;

namespace Twinlink.Engine;

/// <summary>A growing list of input events. The framework's list over the engine's own value type
/// would have its code compiled at every start (none of it can be compiled ahead with the game);
/// this one's is.</summary>
public sealed class EventList : IReadOnlyList<InputEvent>
{
    private InputEvent[] items = new InputEvent[8];

    public int Count { get; private set; }

    public InputEvent this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(InputEvent e)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = e;
    }

    public void AddRange(EventList other)
    {
        for (int i = 0; i < other.Count; i++) Add(other.items[i]);
    }

    public void Clear() => Count = 0;

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<InputEvent> IEnumerable<InputEvent>.GetEnumerator() => new Boxed(this);

    IEnumerator IEnumerable.GetEnumerator() => new Boxed(this);

    public struct Enumerator(EventList list)
    {
        private int index = -1;

        public readonly InputEvent Current => list.items[index];

        public bool MoveNext() => ++index < list.Count;
    }

    private sealed class Boxed(EventList list) : IEnumerator<InputEvent>
    {
        private int index = -1;

        public InputEvent Current => list.items[index];

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public void Dispose() { }
    }
}
