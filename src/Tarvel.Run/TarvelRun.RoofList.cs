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

        // The slots of the array holding the roofs that carry a coin, a jump coin or a crystal,
        // lowest first, so the pickup pass visits those few instead of every roof. Every such roof
        // in the window is among them (a roof that has given up its items may stay listed). A roof
        // joining at the top with something on it takes the next slot, the highest; roofs leaving
        // from the bottom leave slots below the window behind, which a reader skips. Anything else
        // that could add such a roof or move the slots (an item put on a roof in the window, a
        // roof put in between, the window moving back to the array's start) has them worked out
        // afresh when next read.
        int[] itemSlots = new int[16];
        int itemSlotFirst, itemSlotCount;
        bool itemsStale = true;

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
            roof.roofList = this;
            roof.inRoofList = true;
            if (roof.CarriesItem && !itemsStale) AddItemSlot(start + Count - 1);
        }

        void AddItemSlot(int slot)
        {
            if (itemSlotCount == itemSlots.Length)
            {
                // the slots left behind go first; the array grows only when most slots are live
                int live = itemSlotCount - itemSlotFirst;
                if (live * 2 > itemSlots.Length) Array.Resize(ref itemSlots, itemSlots.Length * 2);
                Array.Copy(itemSlots, itemSlotFirst, itemSlots, 0, live);
                itemSlotFirst = 0;
                itemSlotCount = live;
            }
            itemSlots[itemSlotCount++] = slot;
        }

        /// <summary>Something was put on a roof in the window.</summary>
        internal void ItemPlaced() => itemsStale = true;

        /// <summary>The first slot of the window: the slot of the roof at index i is this plus i.</summary>
        internal int FirstSlot => start;

        internal Platform AtSlot(int slot) => items[slot];

        /// <summary>
        /// The slots that may hold a roof carrying something, lowest first; those below
        /// <see cref="FirstSlot"/> have left. Valid until the list next changes.
        /// </summary>
        internal ReadOnlySpan<int> ItemSlots()
        {
            if (itemsStale) FindItemSlots();
            // the slots only grow and the window's start only moves up until they are next
            // worked out afresh, so the slots left behind are the first ones
            while (itemSlotFirst < itemSlotCount && itemSlots[itemSlotFirst] < start) itemSlotFirst++;
            return new ReadOnlySpan<int>(itemSlots, itemSlotFirst, itemSlotCount - itemSlotFirst);
        }

        void FindItemSlots()
        {
            itemSlotFirst = 0;
            itemSlotCount = 0;
            for (int slot = start; slot < start + Count; slot++)
                if (items[slot].CarriesItem) AddItemSlot(slot);
            itemsStale = false;
        }

        /// <summary>Drops the lowest roofs.</summary>
        internal void RemoveFirst(int count)
        {
            if ((uint)count > (uint)Count) throw new ArgumentOutOfRangeException(nameof(count));
            for (int i = 0; i < count; i++)
            {
                items[start + i].inRoofList = false;
                items[start + i] = null!;
            }
            Count -= count;
            start = Count == 0 ? 0 : start + count;
            if (Count == 0) itemsStale = true;
        }

        internal void Insert(int index, Platform roof)
        {
            if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            Add(roof);
            Array.Copy(items, start + index, items, start + index + 1, Count - 1 - index);
            items[start + index] = roof;
            itemsStale = true;
        }

        internal void Clear()
        {
            for (int i = 0; i < Count; i++) items[start + i].inRoofList = false;
            Array.Clear(items, start, Count);
            start = 0;
            Count = 0;
            itemsStale = true;
        }

        void MakeRoom()
        {
            itemsStale = true;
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
