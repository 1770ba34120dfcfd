using System.Collections;
using System.Reflection;

namespace Tarvel;

/// <summary>
/// A digest of every field a run keeps, floats by their bits, so two runs compare bit for bit.
/// Roofs referenced from outside the roof list (the runner's ground, hazard anchors) are written
/// by their place in the list. Only what never feeds the simulation is left out.
/// </summary>
static class RunStateHash
{
    static readonly HashSet<string> skipped = new(StringComparer.Ordinal)
    {
        "effectsRandom", "particles", "roofPool", "retiredRoofs",
    };

    public static ulong Of(TarvelRun run)
    {
        var writer = new Writer(run.Platforms) { SkipUnusedRouteStream = run.seededRoute };
        writer.Fields(run, typeof(TarvelRun), topLevel: true);
        return writer.Hash;
    }

    sealed class Writer(IReadOnlyList<TarvelRun.Platform> roofs)
    {
        public ulong Hash = 14695981039346656037UL;
        // A seeded route never reads the general-purpose stream, which starts unseeded.
        public bool SkipUnusedRouteStream;

        void Mix(ulong value)
        {
            for (int i = 0; i < 8; i++)
            {
                Hash ^= (byte)(value >> (8 * i));
                Hash *= 1099511628211UL;
            }
        }

        public void Fields(object target, Type type, bool topLevel = false)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (topLevel && skipped.Contains(field.Name)) continue;
                if (topLevel && SkipUnusedRouteStream && field.Name == "routeUniform") continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                Value(field.GetValue(target), field.FieldType);
            }
        }

        void Value(object? value, Type declared)
        {
            if (value is null) { Mix(0xDEAD); return; }
            switch (value)
            {
                case float f: Mix((uint)BitConverter.SingleToInt32Bits(f)); return;
                case double d: Mix((ulong)BitConverter.DoubleToInt64Bits(d)); return;
                case int i: Mix((ulong)(uint)i); return;
                case uint u: Mix(u); return;
                case long l: Mix((ulong)l); return;
                case ulong ul: Mix(ul); return;
                case bool b: Mix(b ? 1UL : 2UL); return;
                case Enum e: Mix(Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
                case string s:
                    Mix((ulong)s.Length);
                    foreach (char c in s) Mix(c);
                    return;
                case TarvelRun.Platform roof:
                    Mix(0xF00D);
                    Mix((ulong)IndexOf(roof));
                    return;
                case TarvelRun.Runner runner:
                    Fields(runner, typeof(TarvelRun.Runner));
                    return;
                case IList list:
                    Mix((ulong)list.Count);
                    foreach (object? item in list)
                    {
                        if (item is TarvelRun.Platform inList && ReferenceEquals(list, roofs)) Fields(inList, typeof(TarvelRun.Platform));
                        else Value(item, item?.GetType() ?? typeof(object));
                    }
                    return;
            }
            Type type = value.GetType();
            if (type.IsValueType) { Mix(1); Fields(value, type); return; }
            if (type.IsClass) { Fields(value, type); return; }
            throw new InvalidOperationException($"no digest for {declared}");
        }

        int IndexOf(TarvelRun.Platform roof)
        {
            for (int i = 0; i < roofs.Count; i++)
                if (ReferenceEquals(roofs[i], roof)) return i;
            return -1;
        }
    }
}
