using System.Numerics;
using SharpGLTF.Schema2;

namespace Varn.Engine;

/// <summary>One drawable piece of a model: a mesh with its material, already placed in the model's space.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, Material Material);

/// <summary>
/// A 3D model read once from a glTF 2.0 binary file (.glb). Instantiating it makes a fresh object
/// tree that shares the model's meshes and materials (so their GPU buffers are made once).
/// </summary>
public sealed class ModelAsset
{
    public ModelAsset(string path, IReadOnlyList<ModelPart> parts)
    {
        Path = path;
        Parts = parts;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            foreach (var p in part.Mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        BoundsMin = parts.Count == 0 ? Vector3.Zero : min;
        BoundsMax = parts.Count == 0 ? Vector3.Zero : max;
    }

    public string Path { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 Size => BoundsMax - BoundsMin;

    public int TriangleCount => Parts.Sum(p => p.Mesh.TriangleCount);

    /// <summary>A root object named <paramref name="name"/> with one child per part.</summary>
    public GameObject Instantiate(string name, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        foreach (var part in Parts)
        {
            var child = new GameObject(part.Name, root.Transform);
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = part.Mesh;
            renderer.Material = part.Material;
        }

        return root;
    }
}

/// <summary>
/// Reads glTF 2.0 binary files into the engine's meshes and materials. Node transforms are baked
/// into the vertices; the model is turned from glTF's right-handed space into the game's
/// (X mirrored, triangles rewound), as the game's figures were always imported. Base colours are
/// linear in the file and kept as display colours here.
/// </summary>
public static class GltfModelReader
{
    /// <summary>The model in <paramref name="bytes"/>, or null with a log line when the file is damaged.</summary>
    public static ModelAsset? Read(string path, byte[] bytes)
    {
        try
        {
            var model = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes));
            var parts = new List<ModelPart>();
            var materials = new Dictionary<SharpGLTF.Schema2.Material, Material>();
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            var nodes = scene is null ? model.LogicalNodes : Node.Flatten(scene);
            foreach (var node in nodes)
            {
                if (node.Mesh is null)
                {
                    continue;
                }

                var world = node.WorldMatrix;
                foreach (var primitive in node.Mesh.Primitives)
                {
                    if (ReadPrimitive(path, node, primitive, world, materials) is { } part)
                    {
                        parts.Add(part);
                    }
                }
            }

            return new ModelAsset(path, parts);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Model '{path}' could not be read: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private static ModelPart? ReadPrimitive(string path, Node node, MeshPrimitive primitive, Matrix4x4 world, Dictionary<SharpGLTF.Schema2.Material, Material> materials)
    {
        if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES || primitive.GetVertexAccessor("POSITION") is not { } positionAccessor)
        {
            return null;
        }

        var source = positionAccessor.AsVector3Array();
        var count = source.Count;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var normalSource = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
        var uvSource = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
        for (var i = 0; i < count; i++)
        {
            positions[i] = Mirror(Vector3.Transform(source[i], world));
            if (normalSource is not null && i < normalSource.Count)
            {
                normals[i] = Mirror(SafeNormal(Vector3.TransformNormal(normalSource[i], normalMatrix)));
            }

            if (uvSource is not null && i < uvSource.Count)
            {
                uvs[i] = uvSource[i];
            }
        }

        var indices = new List<int>(primitive.IndexAccessor is null ? count : primitive.IndexAccessor.Count);
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            {
                throw new InvalidDataException($"a triangle of '{node.Name}' points past its {count} vertices");
            }

            // Mirroring turns the winding round: swap two corners to keep the fronts outside.
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
        }

        if (normalSource is null)
        {
            FillFlatNormals(positions, normals, indices);
        }

        var name = string.IsNullOrEmpty(node.Name) ? $"part{primitive.LogicalIndex}" : node.Name;
        var mesh = new Mesh($"{System.IO.Path.GetFileName(path)}/{name}/{primitive.LogicalIndex}", positions, normals, uvs, [.. indices]);
        return new ModelPart(primitive.Material?.Name ?? name, mesh, MaterialOf(primitive.Material, materials));
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>Files without normals are drawn flat, as glTF asks.</summary>
    private static void FillFlatNormals(Vector3[] positions, Vector3[] normals, List<int> indices)
    {
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var n = SafeNormal(Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]));
            normals[indices[t]] = normals[indices[t + 1]] = normals[indices[t + 2]] = n;
        }
    }

    private static Material MaterialOf(SharpGLTF.Schema2.Material? source, Dictionary<SharpGLTF.Schema2.Material, Material> cache)
    {
        if (source is null)
        {
            return new Material("default", new Vector4(0.8f, 0.8f, 0.8f, 1f));
        }

        if (cache.TryGetValue(source, out var known))
        {
            return known;
        }

        var baseColor = source.FindChannel("BaseColor")?.Color ?? Vector4.One;
        var material = new Material(source.Name ?? "material", new Vector4(ToDisplay(baseColor.X), ToDisplay(baseColor.Y), ToDisplay(baseColor.Z), source.Alpha == AlphaMode.BLEND ? baseColor.W : 1f))
        {
            Unlit = source.Unlit,
        };

        if (source.FindChannel("Emissive") is { } emissive)
        {
            var e = emissive.Color;
            material.Emissive = new Vector3(ToDisplay(e.X), ToDisplay(e.Y), ToDisplay(e.Z));
        }

        if (source.FindChannel("MetallicRoughness") is { } metallicRoughness)
        {
            // Rough surfaces get a wide dim highlight, smooth ones a small bright one.
            var roughness = Math.Clamp(metallicRoughness.GetFactor("RoughnessFactor"), 0f, 1f);
            material.SpecularPower = 4f + ((1f - roughness) * (1f - roughness) * 60f);
            material.SpecularColor = new Vector3(0.05f + ((1f - roughness) * 0.55f));
        }

        cache[source] = material;
        return material;
    }

    /// <summary>Linear light to the display's (sRGB) scale.</summary>
    public static float ToDisplay(float linear)
    {
        var c = Math.Clamp(linear, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    /// <summary>A display (sRGB) value to linear light, as glTF stores colours.</summary>
    public static float ToLinear(float display)
    {
        var c = Math.Clamp(display, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
