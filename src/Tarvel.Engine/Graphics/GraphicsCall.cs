namespace Tarvel.Engine.Graphics;

public enum GraphicsCallKind
{
    CreateTarget,
    ReleaseTarget,
    LoseTarget,
    BeginTarget,
    EndTarget,
    Clear,
    DrawMesh,
    Copy,
    GenerateMipMaps,
    CreateTexture,
    ReleaseTexture,
}

/// <summary>
/// One call the device was asked to do, as recorded while <see cref="GraphicsDevice.Recording"/> is on
/// (always for a headless device). Fields not used by a kind are empty or zero.
/// </summary>
public sealed record GraphicsCall(
    GraphicsCallKind Kind,
    string Target,
    int Width = 0,
    int Height = 0,
    bool ClearTarget = false,
    Rect? Crop = null,
    string Mesh = "",
    int VertexCount = 0,
    int IndexCount = 0,
    string Material = "",
    int Pass = -1,
    bool Fallback = false,
    BlendState Blend = default,
    string Source = "",
    Rect? SourceRect = null,
    Color32 Color = default,
    IReadOnlyDictionary<string, MaterialValue>? Properties = null,
    int FirstIndex = 0)
{
    public bool TryGetProperty(string name, out MaterialValue value)
    {
        value = default;
        return Properties is not null && Properties.TryGetValue(name, out value);
    }
}
