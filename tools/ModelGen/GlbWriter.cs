/*
 * Turns the surfaces of a MeshBuilder into GLB bytes held in memory. Write gives a surface that
 * has indices its own material and primitive, and the accessor helpers copy vertex and index lists
 * into buffer views of the same model. Merging the buffers has to come after the last accessor and
 * before the bytes are written, since a GLB file carries one binary chunk.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using Varn.Engine;

namespace Varn.ModelGen;

/// <summary>Writes a built figure as a glTF 2.0 binary file: one node, one mesh, one primitive per paint.</summary>
public static class GlbWriter
{
    public static byte[] Write(string name, MeshBuilder figure)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(name);
        var node = scene.CreateNode(name);
        var mesh = model.CreateMesh(name);
        var index = 0;
        foreach (var surface in figure.Surfaces)
        {
            if (surface.Indices.Count == 0)
            {
                continue;
            }

            // The number advances only for surfaces that are written and keeps names distinct when
            // two paints share a colour but differ in roughness or glow.
            var material = model.CreateMaterial($"{name}_{index++}_{surface.Paint.Rgb:X6}");
            material.InitializePBRMetallicRoughness();
            var c = surface.Paint.Color;
            // Paint colours are display values, while glTF colour factors are linear, hence the
            // conversion per channel.
            SetColor(material, "BaseColor", new Vector4(GltfModelReader.ToLinear(c.X), GltfModelReader.ToLinear(c.Y), GltfModelReader.ToLinear(c.Z), 1f));
            var mr = material.FindChannel("MetallicRoughness")!.Value;
            mr.SetFactor("MetallicFactor", 0f);
            mr.SetFactor("RoughnessFactor", surface.Paint.Roughness);
            if (surface.Paint.Glow != 0)
            {
                var e = surface.Paint.Emissive;
                SetColor(material, "Emissive", new Vector4(GltfModelReader.ToLinear(e.X), GltfModelReader.ToLinear(e.Y), GltfModelReader.ToLinear(e.Z), 1f));
            }

            var primitive = mesh.CreatePrimitive();
            primitive.Material = material;
            primitive.SetVertexAccessor("POSITION", VertexAccessor(model, surface.Positions));
            primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, surface.Normals));
            primitive.SetIndexAccessor(IndexAccessor(model, surface.Indices));
        }

        node.Mesh = mesh;
        model.MergeBuffers();
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    private static void SetColor(SharpGLTF.Schema2.Material material, string channel, Vector4 color)
    {
        // The channel is a struct, so it needs a local variable before its property can be
        // assigned.
        var ch = material.FindChannel(channel)!.Value;
        ch.Color = color;
    }

    private static Accessor VertexAccessor(ModelRoot model, List<Vector3> values)
    {
        // The span looks straight into the list's storage; ToArray takes the copy that the buffer
        // view uses. The stride of 12 is three 4-byte floats.
        var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 12, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        // Fills in the minimum and maximum, which glTF requires for POSITION.
        accessor.UpdateBounds();
        return accessor;
    }

    private static Accessor IndexAccessor(ModelRoot model, List<int> indices)
    {
        var shorts = new ushort[indices.Count];
        for (var i = 0; i < shorts.Length; i++)
        {
            // Indices are stored in 16 bits. An index of 65536 would wrap to 0 and join the wrong
            // vertex, so checked throws an OverflowException instead.
            shorts[i] = checked((ushort)indices[i]);
        }

        var bytes = MemoryMarshal.AsBytes(shorts.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, shorts.Length, IndexEncodingType.UNSIGNED_SHORT);
        return accessor;
    }
}
