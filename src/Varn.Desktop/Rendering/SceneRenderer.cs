using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene at the letterboxed viewport's size into a multisampled target of its own
/// (smooth edges whatever the window's pixel format offers): the camera's background, then every live
/// <see cref="MeshRenderer"/> through the first live <see cref="Camera"/>, lit by up to three
/// directional lights and the sum of the ambient ones. Opaque surfaces first, then transparent
/// and additive ones from far to near (lower <see cref="MeshRenderer.SortingOrder"/> first).
/// GPU buffers are made once per mesh and kept on <see cref="Mesh.HostData"/>.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int MaxDirectionalLights = 3;
    private const int PreferredMultiSampleCount = 4;

    private static readonly RasterizerState s_CullBackFaces = RasterizerState.CullClockwise;
    private static readonly RasterizerState s_CullMirrored = RasterizerState.CullCounterClockwise;
    // Sorting with an IComparer makes a delegate on every call; a Comparison made once does not.
    private static readonly Comparison<TransparentItem> s_TransparentOrder = CompareTransparent;

    private readonly GraphicsDevice m_Device;
    private readonly BasicEffect m_Effect;
    private readonly BasicEffect m_BackgroundEffect;
    private readonly TextureCache m_Textures;
    private readonly List<MeshRenderer> m_Renderers = [];
    private readonly List<Light> m_Lights = [];
    private readonly List<TransparentItem> m_Transparent = [];
    private readonly List<MeshBuffers> m_AllBuffers = [];
    private readonly VertexPositionColor[] m_Background = new VertexPositionColor[4];
    private readonly DirectionalLight[] m_LightSlots;
    private RenderTarget2D? m_Target;

    public SceneRenderer(GraphicsDevice device)
    {
        m_Device = device;
        m_Textures = new TextureCache(device);
        m_Effect = new BasicEffect(device) { PreferPerPixelLighting = true };
        m_BackgroundEffect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
        m_LightSlots = [m_Effect.DirectionalLight0, m_Effect.DirectionalLight1, m_Effect.DirectionalLight2];
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public TextureCache Textures => m_Textures;

    /// <summary>Edge smoothing samples per pixel (4, or fewer when the device allows fewer).</summary>
    public int MultiSampleCount => m_Target?.MultiSampleCount ?? 0;

    /// <summary>Renders the scene at <paramref name="width"/> x <paramref name="height"/> pixels; draw the result into the viewport.</summary>
    public RenderTarget2D Render(Runtime runtime, int width, int height)
    {
        var target = TargetOf(width, height);
        m_Device.SetRenderTarget(target);
        Draw(runtime);
        m_Device.SetRenderTarget(null);
        return target;
    }

    private RenderTarget2D TargetOf(int width, int height)
    {
        if (m_Target is { IsDisposed: false } target && target.Width == width && target.Height == height)
        {
            return target;
        }

        m_Target?.Dispose();
        // The device lowers the sample count to what it supports.
        m_Target = new RenderTarget2D(m_Device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, PreferredMultiSampleCount, RenderTargetUsage.DiscardContents);
        return m_Target;
    }

    private void Draw(Runtime runtime)
    {
        DrawnCount = 0;
        var camera = runtime.FindFirst<Camera>();
        DrawBackground(camera);
        m_Device.Clear(ClearOptions.DepthBuffer, Color.Black, 1f, 0);
        if (camera is null)
        {
            return;
        }

        var view = camera.View;
        m_Effect.View = view.ToXna();
        m_Effect.Projection = camera.Projection.ToXna();
        SetUpLights(runtime, camera);

        m_Renderers.Clear();
        runtime.CollectLive(m_Renderers);
        m_Transparent.Clear();

        m_Device.BlendState = BlendState.Opaque;
        m_Device.DepthStencilState = DepthStencilState.Default;
        m_Device.SamplerStates[0] = SamplerState.LinearWrap;
        foreach (var renderer in m_Renderers)
        {
            if (renderer.Mesh is null || renderer.Material is null || !Draws(camera, renderer))
            {
                continue;
            }

            var texture = TextureOf(runtime, renderer.Material);
            if (IsTransparent(renderer.Material, texture))
            {
                var viewPosition = System.Numerics.Vector3.Transform(renderer.Transform.Position, view);
                m_Transparent.Add(new TransparentItem(renderer, viewPosition.Z, texture));
                continue;
            }

            DrawMesh(renderer, texture?.Texture);
        }

        if (m_Transparent.Count > 0)
        {
            m_Transparent.Sort(s_TransparentOrder);
            m_Device.DepthStencilState = DepthStencilState.DepthRead;
            foreach (var item in m_Transparent)
            {
                m_Device.BlendState = item.Renderer.Material!.Additive ? BlendState.Additive : BlendState.AlphaBlend;
                DrawMesh(item.Renderer, item.Texture?.Texture);
            }

            m_Device.BlendState = BlendState.Opaque;
            m_Device.DepthStencilState = DepthStencilState.Default;
        }

        m_Renderers.Clear();
        m_Transparent.Clear();
    }

    private TextureEntry? TextureOf(Runtime runtime, Engine.Material material) =>
        material.Texture is null ? null : m_Textures.Get(runtime.Resources, material.Texture);

    private static bool IsTransparent(Engine.Material material, TextureEntry? texture) =>
        material.Additive || material.Color.W < 0.999f || (texture?.HasTransparency ?? false);

    private void DrawBackground(Camera? camera)
    {
        var top = camera?.ClearColor ?? Engine.Material.Rgb(0x1B1035);
        var bottom = camera?.ClearColorBottom ?? top;
        var topColor = new Color(top.X, top.Y, top.Z, 1f);
        var bottomColor = new Color(bottom.X, bottom.Y, bottom.Z, 1f);
        m_Background[0] = new VertexPositionColor(new Vector3(-1, 1, 0), topColor);
        m_Background[1] = new VertexPositionColor(new Vector3(1, 1, 0), topColor);
        m_Background[2] = new VertexPositionColor(new Vector3(-1, -1, 0), bottomColor);
        m_Background[3] = new VertexPositionColor(new Vector3(1, -1, 0), bottomColor);

        m_Device.BlendState = BlendState.Opaque;
        m_Device.DepthStencilState = DepthStencilState.None;
        m_Device.RasterizerState = RasterizerState.CullNone;
        m_BackgroundEffect.CurrentTechnique.Passes[0].Apply();
        m_Device.DrawUserPrimitives(PrimitiveType.TriangleStrip, m_Background, 0, 2);
    }

    /// <summary>Objects on a layer the camera leaves out, or under a root on one (a figure shown in the UI and its light), are not the scene's.</summary>
    private static bool Draws(Camera camera, Component component) =>
        camera.Draws(component.GameObject.Layer) && camera.Draws(component.Transform.Root.GameObject.Layer);

    private void SetUpLights(Runtime runtime, Camera? camera)
    {
        m_Lights.Clear();
        runtime.CollectLive(m_Lights);
        var ambient = System.Numerics.Vector3.Zero;
        var directional = 0;
        var used = 0;
        var slots = m_LightSlots;
        foreach (var light in m_Lights)
        {
            if (camera is not null && !Draws(camera, light))
            {
                continue;
            }

            used++;
            var color = light.Color * light.Intensity;
            if (light.Kind == LightKind.Ambient)
            {
                ambient += color;
            }
            else if (directional < MaxDirectionalLights)
            {
                var slot = slots[directional++];
                slot.Enabled = true;
                slot.Direction = SafeDirection(light.Direction);
                slot.DiffuseColor = color.ToXna();
                slot.SpecularColor = color.ToXna();
            }
        }

        if (used == 0)
        {
            // A scene without lights is still seen: a soft key light from the upper left.
            ambient = new System.Numerics.Vector3(0.35f);
            var key = slots[directional++];
            key.Enabled = true;
            key.Direction = Vector3.Normalize(new Vector3(0.4f, -0.8f, -0.45f));
            key.DiffuseColor = new Vector3(0.8f);
            key.SpecularColor = new Vector3(0.5f);
        }

        for (var i = directional; i < MaxDirectionalLights; i++)
        {
            slots[i].Enabled = false;
        }

        m_Effect.AmbientLightColor = ambient.ToXna();
        m_Lights.Clear();
    }

    private static Vector3 SafeDirection(System.Numerics.Vector3 direction) =>
        direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction.ToXna()) : -Vector3.UnitY;

    private void DrawMesh(MeshRenderer renderer, Texture2D? texture)
    {
        var buffers = BuffersOf(renderer.Mesh!);
        if (buffers.PrimitiveCount == 0)
        {
            return;
        }

        var material = renderer.Material!;
        var world = renderer.Transform.LocalToWorld;
        m_Effect.World = world.ToXna();
        m_Effect.LightingEnabled = !material.Unlit;
        m_Effect.DiffuseColor = new Vector3(material.Color.X, material.Color.Y, material.Color.Z);
        m_Effect.Alpha = Math.Clamp(material.Color.W, 0f, 1f);
        m_Effect.EmissiveColor = material.Emissive.ToXna();
        m_Effect.SpecularColor = material.SpecularColor.ToXna();
        m_Effect.SpecularPower = Math.Max(1f, material.SpecularPower);
        m_Effect.TextureEnabled = texture is not null;
        m_Effect.Texture = texture;

        // A mirrored transform turns the winding round.
        m_Device.RasterizerState = world.GetDeterminant() < 0 ? s_CullMirrored : s_CullBackFaces;
        m_Device.SetVertexBuffer(buffers.Vertices);
        m_Device.Indices = buffers.Indices;
        m_Effect.CurrentTechnique.Passes[0].Apply();
        m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, buffers.PrimitiveCount);
        DrawnCount++;
    }

    private MeshBuffers BuffersOf(Mesh mesh)
    {
        if (mesh.HostData is MeshBuffers cached && ReferenceEquals(cached.Device, m_Device))
        {
            return cached;
        }

        var buffers = MeshBuffers.Create(m_Device, mesh);
        mesh.HostData = buffers;
        m_AllBuffers.Add(buffers);
        return buffers;
    }

    public void Dispose()
    {
        foreach (var buffers in m_AllBuffers)
        {
            buffers.Dispose();
        }

        m_AllBuffers.Clear();
        m_Target?.Dispose();
        m_Textures.Dispose();
        m_Effect.Dispose();
        m_BackgroundEffect.Dispose();
    }

    private readonly record struct TransparentItem(MeshRenderer Renderer, float ViewZ, TextureEntry? Texture);

    /// <summary>Lower sorting order first; within one order, far before near (view Z is negative in front).</summary>
    private static int CompareTransparent(TransparentItem x, TransparentItem y)
    {
        var order = x.Renderer.SortingOrder.CompareTo(y.Renderer.SortingOrder);
        return order != 0 ? order : x.ViewZ.CompareTo(y.ViewZ);
    }
}

/// <summary>A mesh's vertex and index buffers on one graphics device.</summary>
internal sealed class MeshBuffers : IDisposable
{
    private MeshBuffers(GraphicsDevice device, VertexBuffer vertices, IndexBuffer indices, int primitiveCount)
    {
        Device = device;
        Vertices = vertices;
        Indices = indices;
        PrimitiveCount = primitiveCount;
    }

    public GraphicsDevice Device { get; }

    public VertexBuffer Vertices { get; }

    public IndexBuffer Indices { get; }

    public int PrimitiveCount { get; }

    /// <summary>The mesh's buffers on <paramref name="device"/>, made on first use and kept on <see cref="Mesh.HostData"/>.</summary>
    public static MeshBuffers Of(GraphicsDevice device, Mesh mesh)
    {
        if (mesh.HostData is MeshBuffers cached && ReferenceEquals(cached.Device, device))
        {
            return cached;
        }

        var buffers = Create(device, mesh);
        mesh.HostData = buffers;
        lock (s_All)
        {
            s_All.Add(buffers);
        }

        return buffers;
    }

    private static readonly List<MeshBuffers> s_All = [];

    /// <summary>Frees the buffers made through <see cref="Of"/> on a device that goes away.</summary>
    public static void DisposeAll(GraphicsDevice device)
    {
        lock (s_All)
        {
            for (var i = s_All.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(s_All[i].Device, device))
                {
                    s_All[i].Dispose();
                    s_All.RemoveAt(i);
                }
            }
        }
    }

    public static MeshBuffers Create(GraphicsDevice device, Mesh mesh)
    {
        var vertexData = new VertexPositionNormalTexture[Math.Max(1, mesh.Positions.Length)];
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            vertexData[i] = new VertexPositionNormalTexture(mesh.Positions[i].ToXna(), mesh.Normals[i].ToXna(), mesh.Uvs[i].ToXna());
        }

        var vertices = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, vertexData.Length, BufferUsage.WriteOnly);
        vertices.SetData(vertexData);

        // Indices that point past the vertices would read garbage on the GPU: such a mesh draws nothing.
        var triangles = mesh.Indices.Length / 3;
        foreach (var index in mesh.Indices)
        {
            if ((uint)index >= (uint)mesh.Positions.Length)
            {
                Log.Error($"Mesh '{mesh.Name}' has an index out of range ({index} of {mesh.Positions.Length} vertices); it is not drawn.");
                triangles = 0;
                break;
            }
        }

        var count = Math.Max(1, triangles * 3);
        IndexBuffer indices;
        if (triangles == 0 || mesh.Positions.Length <= ushort.MaxValue)
        {
            var shortIndices = new ushort[count];
            for (var i = 0; i < triangles * 3; i++)
            {
                shortIndices[i] = (ushort)mesh.Indices[i];
            }

            indices = new IndexBuffer(device, IndexElementSize.SixteenBits, count, BufferUsage.WriteOnly);
            indices.SetData(shortIndices);
        }
        else
        {
            indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, count, BufferUsage.WriteOnly);
            indices.SetData(mesh.Indices, 0, count);
        }

        return new MeshBuffers(device, vertices, indices, triangles);
    }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}
