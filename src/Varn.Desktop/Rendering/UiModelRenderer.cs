using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Draws the 3D figure of a <see cref="GoWrapper"/> for the UI: lit, with a depth buffer and 4x
/// multisampling, at the window's pixel size, into a target of the wrapper's own; the UI then
/// draws the covered part of that target where the wrapper's graph stands, so the figure sits
/// in the UI's painting order. Rendering happens before the frame's back buffer is drawn
/// (switching targets afterwards would throw the back buffer away). Nothing is allocated in the
/// steady frame: targets are made when the window size changes and kept per wrapper.
/// </summary>
public sealed class UiModelRenderer : IDisposable
{
    private const int PreferredMultiSampleCount = 4;

    // Far in front along -Z, so the highlight sees the figure from straight ahead.
    private const float EyeDistance = 100000f;

    private readonly GraphicsDevice m_Device;
    private readonly BasicEffect m_Effect;
    private readonly UiModelScene m_Scene = new();
    private readonly Dictionary<GoWrapper, Entry> m_Targets = [];
    private readonly List<GoWrapper> m_Stale = [];
    private readonly DirectionalLight[] m_LightSlots;
    private readonly RasterizerState m_Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = true };
    private int m_Frame;

    public UiModelRenderer(GraphicsDevice device)
    {
        m_Device = device;
        m_Effect = new BasicEffect(device) { PreferPerPixelLighting = true, LightingEnabled = true };
        m_LightSlots = [m_Effect.DirectionalLight0, m_Effect.DirectionalLight1, m_Effect.DirectionalLight2];
    }

    /// <summary>Meshes drawn in the last frame (tests).</summary>
    public int DrawnCount { get; private set; }

    private sealed class Entry
    {
        public RenderTarget2D? Target;
        public Rectangle Covered;
        public int Frame;
    }

    /// <summary>Starts a frame: wrappers not rendered in it lose their targets at <see cref="EndFrame"/>.</summary>
    public void BeginFrame()
    {
        m_Frame++;
        DrawnCount = 0;
    }

    /// <summary>
    /// Renders the wrapper's figure for a viewport of <paramref name="width"/> x
    /// <paramref name="height"/> pixels, the graph's local space mapping to viewport pixels by
    /// <paramref name="graphToPixels"/>. Call outside any sprite batch, before the back buffer is drawn.
    /// </summary>
    public void Render(GoWrapper wrapper, System.Numerics.Matrix3x2 graphToPixels, int width, int height)
    {
        if (!m_Targets.TryGetValue(wrapper, out var entry))
        {
            entry = new Entry();
            m_Targets[wrapper] = entry;
        }

        entry.Frame = m_Frame;
        entry.Covered = Rectangle.Empty;
        if (!m_Scene.Collect(wrapper) || !m_Scene.PixelBounds(graphToPixels, out var bounds))
        {
            return;
        }

        var covered = Rectangle.Intersect(
            new Rectangle((int)MathF.Floor(bounds.X) - 1, (int)MathF.Floor(bounds.Y) - 1, (int)MathF.Ceiling(bounds.Width) + 3, (int)MathF.Ceiling(bounds.Height) + 3),
            new Rectangle(0, 0, width, height));
        if (covered.Width <= 0 || covered.Height <= 0)
        {
            return;
        }

        if (entry.Target is not { IsDisposed: false } target || target.Width != width || target.Height != height)
        {
            entry.Target?.Dispose();
            // The device lowers the sample count to what it supports.
            entry.Target = target = new RenderTarget2D(m_Device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, PreferredMultiSampleCount, RenderTargetUsage.DiscardContents);
        }

        entry.Covered = covered;
        m_Device.SetRenderTarget(target);
        m_Device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
        m_Device.ScissorRectangle = covered;
        m_Device.RasterizerState = m_Scissored;
        m_Device.BlendState = BlendState.Opaque;
        m_Device.DepthStencilState = DepthStencilState.Default;

        var (near, far) = m_Scene.DepthRange();
        var clip = UiModelScene.ClipMatrix(graphToPixels, System.Numerics.Vector2.Zero, width, height, near, far);
        m_Effect.View = Matrix.CreateTranslation(0f, 0f, EyeDistance);
        m_Effect.Projection = Matrix.CreateTranslation(0f, 0f, -EyeDistance) * clip.ToXna();
        SetUpLights();
        for (var i = 0; i < m_Scene.Count; i++)
        {
            DrawMesh(m_Scene.Renderer(i), m_Scene.World(i));
        }

        m_Device.SetRenderTarget(null);
    }

    /// <summary>The rendered figure of a wrapper this frame and the pixels it covers, or null.</summary>
    public Texture2D? Rendered(GoWrapper wrapper, out Rectangle covered)
    {
        if (m_Targets.TryGetValue(wrapper, out var entry) && entry.Frame == m_Frame && entry.Target is { } target && entry.Covered.Width > 0)
        {
            covered = entry.Covered;
            return target;
        }

        covered = Rectangle.Empty;
        return null;
    }

    /// <summary>Frees the targets of wrappers that were not drawn this frame (their windows closed).</summary>
    public void EndFrame()
    {
        foreach (var (wrapper, entry) in m_Targets)
        {
            if (entry.Frame != m_Frame)
            {
                m_Stale.Add(wrapper);
            }
        }

        for (var i = 0; i < m_Stale.Count; i++)
        {
            if (m_Targets.Remove(m_Stale[i], out var entry))
            {
                entry.Target?.Dispose();
            }
        }

        m_Stale.Clear();
    }

    private void SetUpLights()
    {
        m_Effect.AmbientLightColor = UiModelScene.Ambient.ToXna();
        for (var i = 0; i < m_LightSlots.Length; i++)
        {
            var slot = m_LightSlots[i];
            slot.Enabled = i < m_Scene.LightCount;
            if (slot.Enabled)
            {
                slot.Direction = m_Scene.LightDirection(i).ToXna();
                slot.DiffuseColor = m_Scene.LightColor(i).ToXna();
                slot.SpecularColor = m_Scene.LightColor(i).ToXna();
            }
        }
    }

    private void DrawMesh(MeshRenderer renderer, System.Numerics.Matrix4x4 world)
    {
        var buffers = MeshBuffers.Of(m_Device, renderer.Mesh!);
        if (buffers.PrimitiveCount == 0)
        {
            return;
        }

        var material = renderer.Material!;
        m_Effect.World = world.ToXna();
        m_Effect.LightingEnabled = !material.Unlit;
        m_Effect.DiffuseColor = new Vector3(material.Color.X, material.Color.Y, material.Color.Z);
        m_Effect.Alpha = 1f;
        m_Effect.EmissiveColor = material.Emissive.ToXna();
        m_Effect.SpecularColor = material.SpecularColor.ToXna();
        m_Effect.SpecularPower = Math.Max(1f, material.SpecularPower);
        m_Effect.TextureEnabled = false;
        m_Device.SetVertexBuffer(buffers.Vertices);
        m_Device.Indices = buffers.Indices;
        m_Effect.CurrentTechnique.Passes[0].Apply();
        m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, buffers.PrimitiveCount);
        DrawnCount++;
    }

    public void Dispose()
    {
        foreach (var entry in m_Targets.Values)
        {
            entry.Target?.Dispose();
        }

        m_Targets.Clear();
        MeshBuffers.DisposeAll(m_Device);
        m_Effect.Dispose();
        m_Scissored.Dispose();
    }
}
