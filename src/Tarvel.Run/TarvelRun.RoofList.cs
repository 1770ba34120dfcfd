using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tarvel;

public sealed partial class TarvelRun
{
    /// <summary>
    /// The roofs in play, lowest first: a window sliding up one array. Roofs join at the top and
    /// leave from the bottom, so dropping the lowest ones moves only the window's start, where a
    /// list would shift every roof above them down on each drop. The window goes back to the
    /// array's start (the array doubles when it is more than half full) only when it reaches the
    /// end. A slot outside the window holds nothing, so a roof that has left is not kept alive here.
    /// </summary>
    internal sealed class RoofList(int capacity) : IReadOnlyList<Platform>
    {
        Platform[] items = new Platform[capacity];
        int start;

        public int Count { get; private set; }

        public Platform this[int index]
        {
            get
            {
                // the throw stays in a helper of its own, so the read inlines into the passes over the roofs
                if ((uint)index >= (uint)Count) ThrowIndexOutOfRange();
                return items[start + index];
            }
        }

        [DoesNotReturn]
        static void ThrowIndexOutOfRange() => throw new ArgumentOutOfRangeException("index");

        /// <summary>The roofs as they stand; valid until the list next changes.</summary>
        internal ReadOnlySpan<Platform> AsSpan() => new(items, start, Count);

        internal void Add(Platform roof)
        {
            if (start + Count == items.Length) MakeRoom();
            items[start + Count] = roof;
            Count++;
        }

        /// <summary>Drops the lowest roofs.</summary>
        internal void RemoveFirst(int count)
        {
            if ((uint)count > (uint)Count) throw new ArgumentOutOfRangeException(nameof(count));
            for (int i = 0; i < count; i++) items[start + i] = null!;
            Count -= count;
            start = Count == 0 ? 0 : start + count;
        }

        internal void Insert(int index, Platform roof)
        {
            if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            Add(roof);
            Array.Copy(items, start + index, items, start + index + 1, Count - 1 - index);
            items[start + index] = roof;
        }

        internal void Clear()
        {
            Array.Clear(items, start, Count);
            start = 0;
            Count = 0;
        }

        void MakeRoom()
        {
            if (Count * 2 > items.Length)
            {
                var larger = new Platform[items.Length * 2];
                Array.Copy(items, start, larger, 0, Count);
                items = larger;
            }
            else
            {
                Array.Copy(items, start, items, 0, Count);
                Array.Clear(items, Count, start);
            }
            start = 0;
        }

        public Enumerator GetEnumerator() => new(this);
        IEnumerator<Platform> IEnumerable<Platform>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator(RoofList list) : IEnumerator<Platform>
        {
            int index = -1;

            public readonly Platform Current => list[index];
            readonly object IEnumerator.Current => Current;

            public bool MoveNext() => ++index < list.Count;
            public void Reset() => index = -1;
            public readonly void Dispose() { }
        }
    }
}
