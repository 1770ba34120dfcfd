using System.Numerics;

namespace Tarvel.Engine.Graphics;

public enum MaterialValueKind { None = 0, Float = 1, Vector = 2, Color = 3, Texture = 4 }

/// <summary>One property value of a material. Colours are kept both as bytes and as 0..1 floats.</summary>
public readonly record struct MaterialValue(MaterialValueKind Kind, Vector4 Vector, Color32 Color, Texture? Texture)
{
    public float Float => Vector.X;
}

/// <summary>
/// A shader with named property values. Ids come from <see cref="PropertyId"/>, looked up once by
/// name; the same name gives the same id in every material and on every thread.
/// </summary>
public sealed class Material
{
    static readonly object IdLock = new();
    static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    static readonly List<string> NamesById = new();

    /// <summary>The picture a copy reads from, and the texture of textured meshes.</summary>
    public static readonly int MainTexture = PropertyId("_MainTex");

    public static int PropertyId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (IdLock)
        {
            if (IdsByName.TryGetValue(name, out var id)) return id;
            id = NamesById.Count;
            NamesById.Add(name);
            IdsByName.Add(name, id);
            return id;
        }
    }

    static int PropertyCount
    {
        get { lock (IdLock) return NamesById.Count; }
    }

    public static string PropertyName(int id)
    {
        lock (IdLock) return NamesById[id];
    }

    internal readonly GraphicsDevice Device;
    // a slot for every property named so far: setting one the first time in a frame grows nothing
    MaterialValue[] values = new MaterialValue[Math.Max(8, PropertyCount)];
    readonly BlendState?[] blendOverrides;

    public string Name { get; }
    public Shader Shader { get; }
    public int PassCount => Shader.PassCount;
    public bool Released { get; internal set; }

    internal Material(GraphicsDevice device, Shader shader, string name)
    {
        Device = device;
        Shader = shader;
        Name = name;
        blendOverrides = new BlendState?[shader.PassCount];
    }

    /// <summary>Makes a slot for every property named so far (names registered after the material was made).</summary>
    public void ReserveProperties()
    {
        int count = PropertyCount;
        if (values.Length < count) Array.Resize(ref values, count);
    }

    /// <summary>Every property slot, indexed by id; unset slots have kind None.</summary>
    internal ReadOnlySpan<MaterialValue> Values => values;

    public void SetFloat(int id, float value) => Set(id, new MaterialValue(MaterialValueKind.Float, new Vector4(value, 0, 0, 0), default, null));
    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, new MaterialValue(MaterialValueKind.Vector, value, default, null));
    public void SetVector(string name, Vector4 value) => SetVector(PropertyId(name), value);

    public void SetColor(int id, Color32 value) =>
        Set(id, new MaterialValue(MaterialValueKind.Color, new Vector4(value.R / 255f, value.G / 255f, value.B / 255f, value.A / 255f), value, null));
    public void SetColor(string name, Color32 value) => SetColor(PropertyId(name), value);

    /// <summary>Null unsets the texture (its sampler then reads white).</summary>
    public void SetTexture(int id, Texture? value) =>
        Set(id, value is null ? default : new MaterialValue(MaterialValueKind.Texture, default, default, value));
    public void SetTexture(string name, Texture? value) => SetTexture(PropertyId(name), value);

    public bool TryGet(int id, out MaterialValue value)
    {
        value = (uint)id < (uint)values.Length ? values[id] : default;
        return value.Kind != MaterialValueKind.None;
    }

    public bool TryGet(string name, out MaterialValue value) => TryGet(PropertyId(name), out value);

    /// <summary>Overrides the blend state the shader gives a pass, for this material only.</summary>
    public void SetPassBlend(int pass, BlendState? blend) => blendOverrides[pass] = blend;

    public BlendState BlendOf(int pass) => blendOverrides[pass] ?? Shader.BlendOf(pass);

    void Set(int id, MaterialValue value)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id));
        if (id >= values.Length)
        {
            if (value.Kind == MaterialValueKind.None) return;
            Array.Resize(ref values, Math.Max(id + 1, values.Length * 2));
        }
        values[id] = value;
    }

    /// <summary>The properties as a name-keyed copy, for recorded calls.</summary>
    internal IReadOnlyDictionary<string, MaterialValue> Snapshot()
    {
        var copy = new Dictionary<string, MaterialValue>(StringComparer.Ordinal);
        for (var i = 0; i < values.Length; i++)
            if (values[i].Kind != MaterialValueKind.None) copy[PropertyName(i)] = values[i];
        return copy;
    }
}
