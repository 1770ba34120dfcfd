using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tarvel;

/// <summary>
/// A digest of every field a run keeps, floats by their bits, so two runs compare bit for bit.
/// Roofs referenced from outside the roof list (the runner's ground, hazard anchors) are written
/// by their place in the list. Only what never feeds the simulation is left out. The replay
/// harness takes it after every tick, so each type's fields are read by a compiled digest
/// rather than by reflection; a field added to the run is picked up without a change here.
/// </summary>
static class RunStateHash
{
    static readonly HashSet<string> skipped = new(StringComparer.Ordinal)
    {
        // Particles come from the unseeded effects generator; the pools hold nothing of the round,
        // and the stored-roof bounds are read off the roof list.
        "effectsRandom", "particles", "roofPool", "retiredRoofs", "storedRoofs", "storedRoofTop", "storedItemTop",
        // The swing clock's bookkeeping: a swinging roof is brought up to date before it is written.
        "swingClock", "quietStoredRoofs", "swingSince", "movesEveryRoof",
        // Whether anything draws the run: it drops only what the picture reads, never a result.
        "<Unwatched>k__BackingField",
        // A roof's way back to the list that holds it, which keeps track of the roofs carrying something.
        "roofList", "inRoofList",
        // The wind of the last zone band and the chase's target speed, worked out again from the floor
        // whenever it changes.
        "windFloor", "windBand", "windBlows", "windPace", "windStrength", "chaseTargetFloor", "chaseTarget",
    };

    public static ulong Of(TarvelRun run)
    {
        run.CatchUpSwingingRoofs();
        var writer = new Writer(run.Platforms) { SkipUnusedRouteStream = run.seededRoute };
        Digests.Run(run, writer);
        return writer.Hash;
    }

    internal sealed class Writer(IReadOnlyList<TarvelRun.Platform> roofs)
    {
        public ulong Hash = 14695981039346656037UL;
        // A seeded route never reads the general-purpose stream, which starts unseeded.
        public bool SkipUnusedRouteStream;
        bool inRoofList;

        public void Mix(ulong value)
        {
            ulong h = Hash;
            for (int i = 0; i < 8; i++)
            {
                h ^= (byte)(value >> (8 * i));
                h *= 1099511628211UL;
            }
            Hash = h;
        }

        public void Float(float f) => Mix((uint)BitConverter.SingleToInt32Bits(f));
        public void Double(double d) => Mix((ulong)BitConverter.DoubleToInt64Bits(d));
        public void Int(int i) => Mix((ulong)(uint)i);
        public void Bool(bool b) => Mix(b ? 1UL : 2UL);
        public void Null() => Mix(0xDEAD);

        public void Str(string? s)
        {
            if (s is null) { Null(); return; }
            Mix((ulong)s.Length);
            foreach (char c in s) Mix(c);
        }

        public void Roof(TarvelRun.Platform? roof)
        {
            if (roof is null) { Null(); return; }
            if (inRoofList)
            {
                // Only the roof list itself writes whole roofs; references inside a roof do not.
                inRoofList = false;
                Digests.RoofFields(roof, this);
                inRoofList = true;
                return;
            }
            Mix(0xF00D);
            int index = -1;
            for (int i = 0; i < roofs.Count; i++)
                if (ReferenceEquals(roofs[i], roof)) { index = i; break; }
            Mix((ulong)index);
        }

        public void List<T>(List<T>? list)
        {
            if (list is null) { Null(); return; }
            Mix((ulong)list.Count);
            bool whole = typeof(T) == typeof(TarvelRun.Platform) && ReferenceEquals(list, roofs);
            inRoofList = whole;
            var write = Digests.Of<T>.Write;
            for (int i = 0; i < list.Count; i++) write(list[i], this);
            inRoofList = false;
        }

        public void RoofList(TarvelRun.RoofList? list)
        {
            if (list is null) { Null(); return; }
            Mix((ulong)list.Count);
            inRoofList = ReferenceEquals(list, roofs);
            for (int i = 0; i < list.Count; i++) Roof(list[i]);
            inRoofList = false;
        }

        public void Array<T>(T[]? array)
        {
            if (array is null) { Null(); return; }
            Mix((ulong)array.Length);
            var write = Digests.Of<T>.Write;
            for (int i = 0; i < array.Length; i++) write(array[i], this);
        }

        public void Dynamic(object? value)
        {
            if (value is null) { Null(); return; }
            Digests.ForRuntimeType(value.GetType())(value, this);
        }
    }

    static class Digests
    {
        public static readonly Action<TarvelRun, Writer> Run = Compile<TarvelRun>(topLevel: true);
        public static readonly Action<TarvelRun.Platform, Writer> RoofFields = CompileFields<TarvelRun.Platform>();

        static Action<T, Writer> CompileFields<T>()
        {
            var target = Expression.Parameter(typeof(T), "target");
            var w = Expression.Parameter(typeof(Writer), "w");
            return Expression.Lambda<Action<T, Writer>>(Fields(target, typeof(T), w, topLevel: false), target, w).Compile();
        }

        public static class Of<T>
        {
            public static readonly Action<T, Writer> Write = Compile<T>(topLevel: false);
        }

        static readonly ConcurrentDictionary<Type, Action<object, Writer>> byRuntimeType = new();

        public static Action<object, Writer> ForRuntimeType(Type type) => byRuntimeType.GetOrAdd(type, static t =>
        {
            var o = Expression.Parameter(typeof(object), "o");
            var w = Expression.Parameter(typeof(Writer), "w");
            return Expression.Lambda<Action<object, Writer>>(Value(Expression.Convert(o, t), t, w, typeof(object)), o, w).Compile();
        });

        static Action<T, Writer> Compile<T>(bool topLevel)
        {
            var target = Expression.Parameter(typeof(T), "target");
            var w = Expression.Parameter(typeof(Writer), "w");
            Expression body = typeof(T).IsValueType || IsSpecial(typeof(T))
                ? Value(target, typeof(T), w, typeof(T))
                : Expression.IfThenElse(Expression.Equal(target, Expression.Constant(null, typeof(T))),
                    Expression.Call(w, nameof(Writer.Null), null), Fields(target, typeof(T), w, topLevel));
            return Expression.Lambda<Action<T, Writer>>(body, target, w).Compile();
        }

        static bool IsSpecial(Type t) =>
            t == typeof(string) || t == typeof(TarvelRun.Platform) || t == typeof(TarvelRun.RoofList) || t.IsPrimitive || t.IsEnum
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || t.IsArray;

        static Expression Fields(Expression target, Type type, ParameterExpression w, bool topLevel)
        {
            var steps = new List<Expression>();
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if ((topLevel || type == typeof(TarvelRun.Platform)) && skipped.Contains(field.Name)) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                Expression step = Value(Expression.Field(target, field), field.FieldType, w, field.FieldType);
                if (topLevel && field.Name == "routeUniform")
                    step = Expression.IfThen(Expression.Not(Expression.Field(w, nameof(Writer.SkipUnusedRouteStream))), step);
                steps.Add(step);
            }
            return steps.Count == 0 ? Expression.Empty() : Expression.Block(steps);
        }

        // The digest of one value of a declared type, written the same way whatever holds it.
        static Expression Value(Expression value, Type type, ParameterExpression w, Type declared)
        {
            if (type == typeof(float)) return Expression.Call(w, nameof(Writer.Float), null, value);
            if (type == typeof(double)) return Expression.Call(w, nameof(Writer.Double), null, value);
            if (type == typeof(int)) return Expression.Call(w, nameof(Writer.Int), null, value);
            if (type == typeof(bool)) return Expression.Call(w, nameof(Writer.Bool), null, value);
            if (type == typeof(char) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)
                || type == typeof(ushort) || type == typeof(byte) || type == typeof(short) || type == typeof(sbyte))
                return Expression.Call(w, nameof(Writer.Mix), null, Expression.Convert(value, typeof(ulong)));
            if (type.IsEnum)
                return Expression.Call(w, nameof(Writer.Mix), null,
                    Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(ulong)));
            if (type == typeof(string)) return Expression.Call(w, nameof(Writer.Str), null, value);
            // A text kept as its parts is written as the text it spells.
            if (type == typeof(TarvelRun.RunText))
                return Expression.Call(w, nameof(Writer.Str), null, Expression.Call(value, nameof(TarvelRun.RunText.Spell), null));
            if (type == typeof(TarvelRun.Platform)) return Expression.Call(w, nameof(Writer.Roof), null, value);
            if (Nullable.GetUnderlyingType(type) is Type inner)
                return Expression.IfThenElse(Expression.Property(value, "HasValue"),
                    Expression.Block(Expression.Call(w, nameof(Writer.Mix), null, Expression.Constant(1UL)),
                        Value(Expression.Property(value, "Value"), inner, w, inner)),
                    Expression.Call(w, nameof(Writer.Null), null));
            if (type == typeof(TarvelRun.RoofList)) return Expression.Call(w, nameof(Writer.RoofList), null, value);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return Expression.Call(w, nameof(Writer.List), type.GetGenericArguments(), value);
            if (type.IsArray && type.GetArrayRank() == 1)
                return Expression.Call(w, nameof(Writer.Array), new[] { type.GetElementType()! }, value);
            if (typeof(IEnumerable).IsAssignableFrom(type))
                throw new InvalidOperationException($"no digest for the collection {declared}: add one or skip the field");
            if (type.IsValueType)
                return Expression.Block(Expression.Call(w, nameof(Writer.Mix), null, Expression.Constant(1UL)),
                    Fields(value, type, w, topLevel: false));
            if (type.IsSealed)
                return Expression.Invoke(Expression.Field(null, typeof(Of<>).MakeGenericType(type), "Write"), value, w);
            return Expression.Call(w, nameof(Writer.Dynamic), null, Expression.Convert(value, typeof(object)));
        }
    }
}
