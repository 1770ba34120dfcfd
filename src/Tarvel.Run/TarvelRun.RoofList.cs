using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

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
        // and those holding the roofs that may move (see Platform.MayMove), lowest first, so the
        // pickup pass and the full-speed move visit those few instead of every roof. Every such
        // roof in the window is among them (one that has given up its items or stopped may stay
        // listed). A roof joining at the top takes the next slot, the highest; roofs leaving from
        // the bottom leave slots below the window behind, which a reader skips. Anything else that
        // could add such a roof or move the slots (a roof in the window taking an item or starting
        // to move, a roof put in between, the window moving back to the array's start) has them
        // worked out afresh when next read.
        // Both start as large as the array, so a campaign's window of kept roofs never grows them.
        readonly RoofSlots itemRoofs = new(capacity), movingRoofs = new(capacity);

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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Add(Platform roof)
        {
            if (start + Count == items.Length) MakeRoom();
            items[start + Count] = roof;
            Count++;
            // a pooled roof comes back to the list that held it: no reference store (and its write barrier) then
            if (roof.roofList != this) roof.roofList = this;
            roof.inRoofList = true;
            int slot = start + Count - 1;
            if (roof.CarriesItem && !itemRoofs.Stale) itemRoofs.Add(slot);
            if (roof.MayMove && !movingRoofs.Stale) movingRoofs.Add(slot);
        }

        /// <summary>Something was put on a roof in the window.</summary>
        internal void ItemPlaced() => itemRoofs.Stale = true;

        /// <summary>A roof in the window started to swing, crumble or widen.</summary>
        internal void MoverChanged() => movingRoofs.Stale = true;

        void SlotsMoved()
        {
            itemRoofs.Stale = true;
            movingRoofs.Stale = true;
        }

        /// <summary>The first slot of the window: the slot of the roof at index i is this plus i.</summary>
        internal int FirstSlot => start;

        internal Platform AtSlot(int slot) => items[slot];

        /// <summary>
        /// The slots that may hold a roof carrying something, lowest first; those below
        /// <see cref="FirstSlot"/> have left. Valid until the list next changes.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal ReadOnlySpan<int> ItemSlots() => Live(itemRoofs, moving: false);

        /// <summary>
        /// The slots that may hold a roof that may move, lowest first; those below
        /// <see cref="FirstSlot"/> have left. Valid until the list next changes.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal ReadOnlySpan<int> MovingSlots() => Live(movingRoofs, moving: true);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        ReadOnlySpan<int> Live(RoofSlots slots, bool moving)
        {
            if (slots.Stale) Find(slots, moving);
            return slots.From(start);
        }

        void Find(RoofSlots slots, bool moving)
        {
            slots.Clear();
            for (int slot = start; slot < start + Count; slot++)
                if (moving ? items[slot].MayMove : items[slot].CarriesItem) slots.Add(slot);
        }

        /// <summary>Ascending slots of the roof array, and whether they must be worked out afresh.</summary>
        sealed class RoofSlots(int capacity)
        {
            int[] slots = new int[capacity];
            int first, count;
            internal bool Stale = true;

            internal void Clear()
            {
                first = count = 0;
                Stale = false;
            }

            internal void Add(int slot)
            {
                if (count == slots.Length)
                {
                    // the slots left behind go first; the array grows only when most slots are live
                    int live = count - first;
                    if (live * 2 > slots.Length) Array.Resize(ref slots, slots.Length * 2);
                    Array.Copy(slots, first, slots, 0, live);
                    first = 0;
                    count = live;
                }
                slots[count++] = slot;
            }

            /// <summary>The slots from the window's start up.</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            internal ReadOnlySpan<int> From(int start)
            {
                // the slots only grow and the window's start only moves up until they are next
                // worked out afresh, so the slots left behind are the first ones
                while (first < count && slots[first] < start) first++;
                return new ReadOnlySpan<int>(slots, first, count - first);
            }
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
            if (Count == 0) SlotsMoved();
        }

        internal void Insert(int index, Platform roof)
        {
            if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            Add(roof);
            Array.Copy(items, start + index, items, start + index + 1, Count - 1 - index);
            items[start + index] = roof;
            SlotsMoved();
        }

        internal void Clear()
        {
            for (int i = 0; i < Count; i++) items[start + i].inRoofList = false;
            Array.Clear(items, start, Count);
            start = 0;
            Count = 0;
            SlotsMoved();
        }

        void MakeRoom()
        {
            SlotsMoved();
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
