using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine;

/// <summary>
/// What a <see cref="GoWrapper"/> shows, gathered for drawing: the renderers under the wrapper's
/// object on its render layer with their matrices in the wrapper's space, and its lights (a soft
/// default key light when it has none). One instance is reused frame after frame without
/// allocating. The host's GPU view and the software <see cref="ModelRasterizer"/> both draw from
/// it, with the same light model, so a figure looks the same in the window and in its icon.
/// </summary>
public sealed class UiModelScene
{
    public const int MaxLights = 3;

    /// <summary>The light every wrapped figure gets on top of its lights: the shadows are never black.</summary>
    public static readonly Vector3 Ambient = new(0.42f, 0.40f, 0.46f);

    /// <summary>The key light of a wrapper without a light: from the upper left, in front.</summary>
    public static readonly Vector3 DefaultKeyDirection = Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.7f));

    private readonly List<MeshRenderer> m_Renderers = [];
    private readonly List<Matrix4x4> m_Worlds = [];
    private readonly Vector3[] m_LightDirections = new Vector3[MaxLights];
    private readonly Vector3[] m_LightColors = new Vector3[MaxLights];

    public int Count => m_Renderers.Count;

    public MeshRenderer Renderer(int index) => m_Renderers[index];

    /// <summary>The renderer's object-to-wrapper matrix.</summary>
    public Matrix4x4 World(int index) => m_Worlds[index];

    public int LightCount { get; private set; }

    /// <summary>The direction light number <paramref name="index"/> travels, in the wrapper's space.</summary>
    public Vector3 LightDirection(int index) => m_LightDirections[index];

    public Vector3 LightColor(int index) => m_LightColors[index];

    /// <summary>Gathers the wrapper's tree; false when there is nothing to draw.</summary>
    public bool Collect(GoWrapper wrapper)
    {
        m_Renderers.Clear();
        m_Worlds.Clear();
        LightCount = 0;
        if (!wrapper.HasGameObject || !wrapper.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var root = wrapper.GameObject.Transform;
        Matrix4x4.Invert(root.LocalToWorld, out var toWrapper);
        Visit(root, toWrapper, wrapper.RenderLayer);
        if (LightCount == 0)
        {
            m_LightDirections[0] = DefaultKeyDirection;
            m_LightColors[0] = new Vector3(0.85f, 0.82f, 0.78f);
            LightCount = 1;
        }

        return m_Renderers.Count > 0;
    }

    private void Visit(Transform transform, Matrix4x4 toWrapper, int layer)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: not null, Material: not null } renderer when obj.Layer == layer:
                    m_Renderers.Add(renderer);
                    m_Worlds.Add(transform.LocalToWorld * toWrapper);
                    break;
                case Light { Enabled: true, IsDestroyed: false, Kind: LightKind.Directional } light when LightCount < MaxLights:
                    // The wrapper's lights shine along their +Z, as the figures' light was set up.
                    var rotation = Quaternion.CreateFromRotationMatrix(transform.LocalToWorld * toWrapper);
                    var direction = Vector3.Transform(Vector3.UnitZ, rotation);
                    m_LightDirections[LightCount] = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : DefaultKeyDirection;
                    m_LightColors[LightCount] = light.Color * light.Intensity;
                    LightCount++;
                    break;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.Children[i], toWrapper, layer);
        }
    }

    /// <summary>
    /// The pixel rectangle the figure covers when the wrapper's graph-local space maps to pixels
    /// by <paramref name="graphToPixels"/> (its mesh boxes, projected); false when it covers none.
    /// </summary>
    public bool PixelBounds(Matrix3x2 graphToPixels, out RectF bounds)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var r = 0; r < m_Renderers.Count; r++)
        {
            var mesh = m_Renderers[r].Mesh!;
            var (lo, hi) = BoxOf(mesh);
            var world = m_Worlds[r];
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(p, world);
                var pixel = Vector2.Transform(new Vector2(w.X, -w.Y), graphToPixels);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }
        }

        if (min.X > max.X || min.Y > max.Y)
        {
            bounds = default;
            return false;
        }

        bounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return bounds.Width > 0.01f && bounds.Height > 0.01f;
    }

    /// <summary>The depth range the figure spans in the wrapper's space (Z), widened a little.</summary>
    public (float Near, float Far) DepthRange()
    {
        var near = float.MaxValue;
        var far = float.MinValue;
        for (var r = 0; r < m_Renderers.Count; r++)
        {
            var (lo, hi) = BoxOf(m_Renderers[r].Mesh!);
            var world = m_Worlds[r];
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var z = Vector3.Transform(p, world).Z;
                near = MathF.Min(near, z);
                far = MathF.Max(far, z);
            }
        }

        if (near > far)
        {
            return (-1f, 1f);
        }

        var pad = MathF.Max(1f, (far - near) * 0.05f);
        return (near - pad, far + pad);
    }

    /// <summary>
    /// The matrix from the wrapper's space to clip space of a <paramref name="width"/> x
    /// <paramref name="height"/> pixel target whose top-left pixel is <paramref name="origin"/>
    /// (depth 0 at <paramref name="near"/>, 1 at <paramref name="far"/>).
    /// </summary>
    public static Matrix4x4 ClipMatrix(Matrix3x2 graphToPixels, Vector2 origin, float width, float height, float near, float far)
    {
        var m = graphToPixels;
        var depth = 1f / MathF.Max(1e-4f, far - near);
        return new Matrix4x4(
            2f * m.M11 / width, -2f * m.M12 / height, 0f, 0f,
            -2f * m.M21 / width, 2f * m.M22 / height, 0f, 0f,
            0f, 0f, depth, 0f,
            (2f * (m.M31 - origin.X) / width) - 1f, 1f - (2f * (m.M32 - origin.Y) / height), -near * depth, 1f);
    }

    /// <summary>A mesh's box, cached on first use (meshes do not change once made).</summary>
    public static (Vector3 Min, Vector3 Max) BoxOf(Mesh mesh) => mesh.Bounds;
}
