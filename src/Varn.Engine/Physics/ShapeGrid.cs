using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Varn.Engine;

/// <summary>
/// Shapes filed in a coarse grid of cells by their bounds, so that a ball's sweep looks only at
/// the few shapes near its path. Filed afresh as a whole (the board's fixed shapes change only
/// when the scene does); a shape that spans very many cells (the floor) is kept in a short list
/// that every query looks at. Filing and querying allocate nothing once the arrays have grown.
/// </summary>
internal sealed class ShapeGrid
{
    /// <summary>The side of a cell in Jitter units: two ball diameters.</summary>
    private const float CellSize = 4f;

    private const int BucketCount = 4096;

    /// <summary>Shapes spanning more cells than this go to the list every query looks at.</summary>
    private const int MostCellsPerShape = 64;

    /// <summary>A query box spanning more cells than this looks at every shape instead.</summary>
    private const int MostCellsPerQuery = 256;

    private readonly List<RigidBodyShape> m_Shapes = [];
    private readonly List<JBoundingBox> m_Bounds = [];
    private readonly List<int> m_Large = [];
    private readonly int[] m_BucketStart = new int[BucketCount + 1];
    private readonly int[] m_BucketFill = new int[BucketCount];
    private int[] m_Entries = [];
    private int[] m_SeenStamp = [];
    private int m_Stamp;

    /// <summary>Times the shapes were filed afresh.</summary>
    public int Rebuilds { get; private set; }

    public int Count => m_Shapes.Count;

    /// <summary>Empties the grid before shapes are added for a new filing.</summary>
    public void Clear()
    {
        m_Shapes.Clear();
        m_Bounds.Clear();
    }

    /// <summary>Adds a shape for the next <see cref="Build"/>, filed by the given bounds.</summary>
    public void Add(RigidBodyShape shape, in JBoundingBox box)
    {
        if (IsFinite(box))
        {
            m_Shapes.Add(shape);
            m_Bounds.Add(box);
        }
    }

    /// <summary>Files the shapes added since <see cref="Clear"/>.</summary>
    public void Build()
    {
        Rebuilds++;
        m_Large.Clear();
        Array.Clear(m_BucketStart);
        Array.Clear(m_BucketFill);
        if (m_SeenStamp.Length < m_Shapes.Count)
        {
            m_SeenStamp = new int[m_Shapes.Count * 2];
            m_Stamp = 0;
        }

        // Two passes: count the entries of each bucket, then place them (one flat array, no lists per cell).
        var total = 0;
        for (var i = 0; i < m_Shapes.Count; i++)
        {
            var box = m_Bounds[i];
            if (CellsOf(box) > MostCellsPerShape)
            {
                m_Large.Add(i);
                continue;
            }

            Cell(box.Min, out var x0, out var y0, out var z0);
            Cell(box.Max, out var x1, out var y1, out var z1);
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        m_BucketStart[Bucket(x, y, z) + 1]++;
                        total++;
                    }
                }
            }
        }

        for (var b = 0; b < BucketCount; b++)
        {
            m_BucketStart[b + 1] += m_BucketStart[b];
        }

        if (m_Entries.Length < total)
        {
            m_Entries = new int[total * 2];
        }

        for (var i = 0; i < m_Shapes.Count; i++)
        {
            var box = m_Bounds[i];
            if (CellsOf(box) > MostCellsPerShape)
            {
                continue;
            }

            Cell(box.Min, out var x0, out var y0, out var z0);
            Cell(box.Max, out var x1, out var y1, out var z1);
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        var bucket = Bucket(x, y, z);
                        m_Entries[m_BucketStart[bucket] + m_BucketFill[bucket]++] = i;
                    }
                }
            }
        }
    }

    /// <summary>Adds to <paramref name="into"/> every filed shape whose bounds meet <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (m_Shapes.Count == 0)
        {
            return;
        }

        if (++m_Stamp == int.MaxValue)
        {
            Array.Clear(m_SeenStamp);
            m_Stamp = 1;
        }

        foreach (var index in m_Large)
        {
            Consider(index, box, into);
        }

        if (m_Shapes.Count == m_Large.Count)
        {
            return;
        }

        if (CellsOf(box) > MostCellsPerQuery)
        {
            // A path across half the world: looking at every shape is cheaper than at every cell.
            for (var i = 0; i < m_Shapes.Count; i++)
            {
                Consider(i, box, into);
            }

            return;
        }

        Cell(box.Min, out var x0, out var y0, out var z0);
        Cell(box.Max, out var x1, out var y1, out var z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var bucket = Bucket(x, y, z);
                    for (var e = m_BucketStart[bucket]; e < m_BucketStart[bucket + 1]; e++)
                    {
                        Consider(m_Entries[e], box, into);
                    }
                }
            }
        }
    }

    private void Consider(int index, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (m_SeenStamp[index] == m_Stamp)
        {
            return;
        }

        m_SeenStamp[index] = m_Stamp;
        if (!JBoundingBox.Disjoint(m_Bounds[index], box))
        {
            into.Add(m_Shapes[index]);
        }
    }

    private static long CellsOf(in JBoundingBox box)
    {
        Cell(box.Min, out var x0, out var y0, out var z0);
        Cell(box.Max, out var x1, out var y1, out var z1);
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
    }

    private static void Cell(in JVector point, out int x, out int y, out int z)
    {
        x = CellIndex(point.X);
        y = CellIndex(point.Y);
        z = CellIndex(point.Z);
    }

    /// <summary>The cell along one axis, clamped so that far-off bounds cannot overflow.</summary>
    private static int CellIndex(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate / CellSize, -1e6f, 1e6f));

    private static int Bucket(int x, int y, int z) =>
        (int)((uint)((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1));

    private static bool IsFinite(in JBoundingBox box) =>
        float.IsFinite(box.Min.X) && float.IsFinite(box.Min.Y) && float.IsFinite(box.Min.Z)
        && float.IsFinite(box.Max.X) && float.IsFinite(box.Max.Y) && float.IsFinite(box.Max.Z);
}
