/*
 * Walks two models part by part in list order and stops at the first difference, so the same parts
 * in another order do not match. Indices must be identical, while colours and positions may differ
 * slightly. Normals and roughness are not compared.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.ModelGen;

/// <summary>Compares two loaded figures by shape: the same parts, vertex counts, colours and (nearly) the same vertices.</summary>
public static class FigureCheck
{
    public static bool SameShape(ModelAsset a, ModelAsset b, float tolerance = 1e-4f)
    {
        if (a.Parts.Count != b.Parts.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Parts.Count; i++)
        {
            var pa = a.Parts[i];
            var pb = b.Parts[i];
            // Equal lengths are established here so the vertex loop can index both arrays with one
            // counter.
            if (pa.Mesh.Positions.Length != pb.Mesh.Positions.Length || !pa.Mesh.Indices.AsSpan().SequenceEqual(pb.Mesh.Indices)
                || Vector4.Distance(pa.Material.Color, pb.Material.Color) > 1e-3f)
            {
                return false;
            }

            for (var v = 0; v < pa.Mesh.Positions.Length; v++)
            {
                if (Vector3.Distance(pa.Mesh.Positions[v], pb.Mesh.Positions[v]) > tolerance)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
