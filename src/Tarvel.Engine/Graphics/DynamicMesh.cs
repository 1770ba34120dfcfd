using System.Numerics;

namespace Tarvel.Engine.Graphics;

/// <summary>
/// Triangles re-uploaded as often as the caller likes: 2D positions, 32-bit vertex colours, optional
/// texture coordinates (game convention, v = 0 at the bottom) and an index list. The caller keeps the
/// data; an upload copies it to the GPU and keeps only the counts. Buffers grow when an upload needs
/// more room and are reused otherwise, so a warm mesh uploads without managed allocation.
/// Indices are sent as 16-bit values, so one upload holds at most <see cref="MaxVertices"/> vertices.
/// </summary>
public sealed class DynamicMesh
{
    public const int MaxVertices = 65536;

    internal readonly GraphicsDevice Device;
    internal ushort[] Indices16 = new ushort[96];

    // GPU side (real device only).
    internal uint Vao, PositionBuffer, ColorBuffer, TexCoordBuffer, IndexBuffer;
    internal int VertexCapacity, IndexCapacity;
    internal int PositionComponents;
    internal bool TexCoordsEnabled;

    bool reportedBadUpload;

    public string Name { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public bool HasTexCoords { get; private set; }
    public int UploadCount { get; private set; }
    public bool Released { get; internal set; }

    internal DynamicMesh(GraphicsDevice device, string name)
    {
        Device = device;
        Name = name;
    }

    public bool Upload(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector2> texCoords = default)
    {
        if (!Check(positions.Length, colors.Length, indices, texCoords.Length)) return false;
        Device.UploadMesh(this, System.Runtime.InteropServices.MemoryMarshal.AsBytes(positions), 2,
            colors, texCoords, positions.Length, indices.Length);
        return Uploaded(positions.Length, indices.Length, !texCoords.IsEmpty);
    }

    /// <summary>Positions with a z that is ignored (drawn at z = 0).</summary>
    public bool Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector2> texCoords = default)
    {
        if (!Check(positions.Length, colors.Length, indices, texCoords.Length)) return false;
        Device.UploadMesh(this, System.Runtime.InteropServices.MemoryMarshal.AsBytes(positions), 3,
            colors, texCoords, positions.Length, indices.Length);
        return Uploaded(positions.Length, indices.Length, !texCoords.IsEmpty);
    }

    /// <summary>Makes room for uploads of up to this many indices, so that none of them grows the buffer.</summary>
    public void ReserveIndices(int count)
    {
        if (Indices16.Length < count)
            Indices16 = new ushort[count];
    }

    /// <summary>Empties the mesh; drawing it then draws nothing.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        HasTexCoords = false;
    }

    bool Uploaded(int vertexCount, int indexCount, bool texCoords)
    {
        VertexCount = vertexCount;
        IndexCount = indexCount;
        HasTexCoords = texCoords;
        UploadCount++;
        return true;
    }

    /// <summary>
    /// Refuses data the GPU would misread (a stray index reads outside the buffers) and converts the
    /// indices to 16 bits on the way. A refused upload empties the mesh and is logged once per mesh.
    /// </summary>
    bool Check(int vertexCount, int colorCount, ReadOnlySpan<int> indices, int texCoordCount)
    {
        string? problem = null;
        if (Released) problem = "the mesh was released";
        else if (colorCount != vertexCount) problem = $"{vertexCount} positions but {colorCount} colours";
        else if (texCoordCount != 0 && texCoordCount != vertexCount) problem = $"{vertexCount} positions but {texCoordCount} texture coordinates";
        else if (vertexCount > MaxVertices) problem = $"{vertexCount} vertices, more than {MaxVertices}";
        else if (indices.Length % 3 != 0) problem = $"{indices.Length} indices do not make whole triangles";
        else
        {
            if (Indices16.Length < indices.Length)
                Indices16 = new ushort[Math.Max(indices.Length, Indices16.Length * 2)];
            var limit = (uint)vertexCount;
            var target = Indices16;
            for (var i = 0; i < indices.Length; i++)
            {
                var index = indices[i];
                if ((uint)index >= limit)
                {
                    problem = $"index {index} at {i} is outside the {vertexCount} vertices";
                    break;
                }
                target[i] = (ushort)index;
            }
        }

        if (problem is null) return true;
        Clear();
        if (!reportedBadUpload)
        {
            reportedBadUpload = true;
            Device.Log($"Graphics: mesh \"{Name}\" refused an upload: {problem}; it draws nothing until a good upload.");
        }
        return false;
    }

    public void Release() => Device.Release(this);
}
