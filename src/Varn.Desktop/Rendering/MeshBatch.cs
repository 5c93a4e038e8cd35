using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Varn.Desktop.Rendering;

/// <summary>
/// What meshes must share to be drawn in one call: the texture, the lighting, the blending and
/// the highlight. The colour is carried by each vertex. The glow of an opaque surface is drawn
/// as a second, additive batch over it (the effect would add its own glow after the vertex
/// colour, so it cannot be a vertex's); that keeps lit pegs, whose glow changes every frame, in
/// the pegs' batch. Unlit surfaces fold the glow into the vertex colour. Only a glowing lit
/// transparent surface keeps its colour and glow in the effect, and so in its key.
/// </summary>
internal readonly record struct BatchKey(
    TextureEntry? Texture,
    bool Unlit,
    bool Transparent,
    bool Additive,
    System.Numerics.Vector3 Specular,
    float SpecularPower,
    System.Numerics.Vector3 Emissive,
    Vector4 EffectColor)
{
    public static BatchKey Of(Engine.Material material, TextureEntry? texture, bool transparent)
    {
        var effectHolds = transparent && !material.Unlit && material.Emissive != System.Numerics.Vector3.Zero;
        return new(
            texture,
            material.Unlit,
            transparent,
            material.Additive,
            material.Unlit ? System.Numerics.Vector3.Zero : material.SpecularColor,
            material.Unlit ? 0f : Math.Max(1f, material.SpecularPower),
            effectHolds ? material.Emissive : System.Numerics.Vector3.Zero,
            effectHolds ? material.Color : Vector4.One);
    }

    /// <summary>The additive pass that lays opaque glowing surfaces' glow over them, per texture.</summary>
    public static BatchKey GlowOf(TextureEntry? texture) =>
        new(texture, Unlit: true, Transparent: true, Additive: true, default, 0f, default, Vector4.One);

    /// <summary>Whether the vertices carry the colour (otherwise it is <see cref="EffectColor"/>).</summary>
    public bool ColorPerVertex => Emissive == System.Numerics.Vector3.Zero;
}

/// <summary>A vertex of a merged batch: in world space, with its surface's colour (alpha premultiplied).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct BatchVertex : IVertexType
{
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    public XnaVector3 Position;
    public XnaVector3 Normal;
    public XnaColor Color;
    public XnaVector2 Uv;

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}

/// <summary>One mesh to draw in a batch: where, how (mirrored or not), in which colour, and from which part of the texture.</summary>
internal struct BatchItem
{
    public Engine.Mesh Mesh;
    public Matrix4x4 World;
    public XnaColor Color;
    public bool Mirrored;

    /// <summary>Left, top, width and height of the picture on the batch's texture (a shared page holds many).</summary>
    public Vector4 UvRect;
}

/// <summary>
/// Many small meshes of one look drawn with one call: their vertices are moved into world space
/// on the CPU and written to one dynamic buffer. A batch whose meshes, places and colours are
/// those of its last frame (the pegs, the walls) keeps its buffer as it is; one whose meshes
/// are the same but have moved (the balls) rewrites its vertices but keeps its indices.
/// Arrays and buffers grow to the largest batch seen and are kept.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own from their kept buffers.</summary>
    public const int MaxMergedVertices = 2048;

    private readonly GraphicsDevice m_Device;
    private BatchItem[] m_Items = new BatchItem[16];
    private BatchItem[] m_Drawn = new BatchItem[16];
    private BatchVertex[] m_Vertices = new BatchVertex[1024];
    private int[] m_Indices = new int[4096];
    private DynamicVertexBuffer? m_VertexBuffer;
    private DynamicIndexBuffer? m_IndexBuffer;
    private int m_DrawnCount = -1;
    private int m_VertexCount;
    private int m_IndexCount;

    public MeshBatch(GraphicsDevice device, BatchKey key)
    {
        m_Device = device;
        Key = key;
    }

    public BatchKey Key { get; set; }

    public int Count { get; private set; }

    /// <summary>The frame this batch was last filled in (stale ones are let go).</summary>
    public long LastUsedFrame { get; set; }

    public ref BatchItem this[int index] => ref m_Items[index];

    public void Clear() => Count = 0;

    /// <summary>The whole texture: texture coordinates as the mesh has them.</summary>
    public static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    public void Add(Engine.Mesh mesh, in Matrix4x4 world, XnaColor color) => Add(mesh, world, color, WholeTexture);

    public void Add(Engine.Mesh mesh, in Matrix4x4 world, XnaColor color, Vector4 uvRect)
    {
        if (Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
        }

        m_Items[Count++] = new BatchItem { Mesh = mesh, World = world, Color = color, Mirrored = world.GetDeterminant() < 0, UvRect = uvRect };
    }

    /// <summary>Fills the buffers (unless nothing changed since the last draw) and draws the triangles with the effect as set.</summary>
    public int Draw(Effect effect)
    {
        if (Count == 0)
        {
            return 0;
        }

        var sameMeshes = SameMeshesAsDrawn();
        if (!sameMeshes || !SamePlacesAsDrawn() || m_VertexBuffer is null)
        {
            Fill(rebuildIndices: !sameMeshes || m_IndexBuffer is null);
        }

        if (m_IndexCount == 0)
        {
            return 0;
        }

        m_Device.SetVertexBuffer(m_VertexBuffer);
        m_Device.Indices = m_IndexBuffer;
        effect.CurrentTechnique.Passes[0].Apply();
        m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, m_IndexCount / 3);
        return 1;
    }

    private bool SameMeshesAsDrawn()
    {
        if (m_DrawnCount != Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(m_Items[i].Mesh, m_Drawn[i].Mesh) || m_Items[i].Mirrored != m_Drawn[i].Mirrored)
            {
                return false;
            }
        }

        return true;
    }

    private bool SamePlacesAsDrawn()
    {
        for (var i = 0; i < Count; i++)
        {
            if (m_Items[i].World != m_Drawn[i].World || m_Items[i].Color != m_Drawn[i].Color || m_Items[i].UvRect != m_Drawn[i].UvRect)
            {
                return false;
            }
        }

        return true;
    }

    private void Fill(bool rebuildIndices)
    {
        var vertexCount = 0;
        var indexCount = 0;
        for (var i = 0; i < Count; i++)
        {
            var mesh = m_Items[i].Mesh;
            vertexCount += mesh.Positions.Length;
            indexCount += ValidTriangles(mesh) * 3;
        }

        EnsureArrays(vertexCount, indexCount);
        var v = 0;
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var item = ref m_Items[i];
            var mesh = item.Mesh;
            var world = item.World;
            // Normals go through the inverse transpose, so that stretched meshes (the pegs) keep them square to the surface.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var uvs = mesh.Uvs;
            var uvRect = item.UvRect;
            for (var k = 0; k < positions.Length; k++)
            {
                ref var vertex = ref m_Vertices[v + k];
                var p = Vector3.Transform(positions[k], world);
                var normal = Vector3.TransformNormal(normals[k], normalMatrix);
                vertex.Position = new XnaVector3(p.X, p.Y, p.Z);
                vertex.Normal = new XnaVector3(normal.X, normal.Y, normal.Z);
                vertex.Color = item.Color;
                vertex.Uv = new XnaVector2(uvRect.X + (uvs[k].X * uvRect.Z), uvRect.Y + (uvs[k].Y * uvRect.W));
            }

            if (rebuildIndices)
            {
                var triangles = ValidTriangles(mesh);
                var indices = mesh.Indices;
                for (var t = 0; t < triangles * 3; t += 3)
                {
                    // A mirrored transform turns the winding round; swapping two corners turns it back.
                    m_Indices[n + t] = v + indices[t];
                    m_Indices[n + t + 1] = v + (item.Mirrored ? indices[t + 2] : indices[t + 1]);
                    m_Indices[n + t + 2] = v + (item.Mirrored ? indices[t + 1] : indices[t + 2]);
                }

                n += triangles * 3;
            }

            v += positions.Length;
        }

        m_VertexCount = vertexCount;
        if (m_VertexBuffer is null || m_VertexBuffer.VertexCount < vertexCount)
        {
            m_VertexBuffer?.Dispose();
            m_VertexBuffer = new DynamicVertexBuffer(m_Device, BatchVertex.Declaration, m_Vertices.Length, BufferUsage.WriteOnly);
        }

        if (vertexCount > 0)
        {
            m_VertexBuffer.SetData(m_Vertices, 0, vertexCount, SetDataOptions.Discard);
        }

        if (rebuildIndices)
        {
            m_IndexCount = indexCount;
            if (m_IndexBuffer is null || m_IndexBuffer.IndexCount < indexCount)
            {
                m_IndexBuffer?.Dispose();
                m_IndexBuffer = new DynamicIndexBuffer(m_Device, IndexElementSize.ThirtyTwoBits, m_Indices.Length, BufferUsage.WriteOnly);
            }

            if (indexCount > 0)
            {
                m_IndexBuffer.SetData(m_Indices, 0, indexCount, SetDataOptions.Discard);
            }
        }

        if (m_Drawn.Length < m_Items.Length)
        {
            m_Drawn = new BatchItem[m_Items.Length];
        }

        Array.Copy(m_Items, m_Drawn, Count);
        m_DrawnCount = Count;
    }

    /// <summary>Triangles of the mesh that can be drawn: none when an index points past its vertices.</summary>
    private static int ValidTriangles(Engine.Mesh mesh) => mesh.HostData is MeshBuffers buffers ? buffers.PrimitiveCount : 0;

    private void EnsureArrays(int vertices, int indices)
    {
        if (m_Vertices.Length < vertices)
        {
            m_Vertices = new BatchVertex[Math.Max(vertices, m_Vertices.Length * 2)];
        }

        if (m_Indices.Length < indices)
        {
            m_Indices = new int[Math.Max(indices, m_Indices.Length * 2)];
        }
    }

    public void Dispose()
    {
        m_VertexBuffer?.Dispose();
        m_IndexBuffer?.Dispose();
        m_VertexBuffer = null;
        m_IndexBuffer = null;
    }
}
