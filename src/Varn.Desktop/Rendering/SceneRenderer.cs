using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene at the letterboxed viewport's size into a target of its own: the camera's
/// background, then every live <see cref="MeshRenderer"/> through the first live
/// <see cref="Camera"/>, lit by up to three directional lights and the sum of the ambient ones.
/// Opaque surfaces first, then transparent and additive ones from far to near (lower
/// <see cref="MeshRenderer.SortingOrder"/> first). Small meshes of one look (the balls, their
/// trails, the pegs) are merged into one draw call per look (see <see cref="MeshBatch"/>); large
/// ones draw on their own from GPU buffers made once per mesh and kept on <see cref="Mesh.HostData"/>.
/// Edge smoothing (multisampling) is chosen by the device unless set: software rasterisers pay for
/// every sample on the CPU, so there it is off.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int MaxDirectionalLights = 3;

    /// <summary>Samples per pixel where the graphics hardware smooths edges cheaply.</summary>
    public const int HardwareMultiSampleCount = 4;

    /// <summary>
    /// Batches of a look not seen for this many frames give their buffers back (a scene change).
    /// The pool of transparent runs is kept whole: its size follows the busiest frame so far.
    /// </summary>
    private const int StaleBatchFrames = 600;

    /// <summary>Let-go batches kept, with their arrays and buffers, for the next look that needs one.</summary>
    private const int SpareBatches = 16;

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
    private readonly Dictionary<BatchKey, MeshBatch> m_Opaque = [];
    private readonly List<MeshBatch> m_OpaqueOrder = [];
    private readonly Dictionary<BatchKey, int> m_TransparentIds = [];
    private readonly List<MeshBatch> m_TransparentRuns = [];
    private readonly Dictionary<BatchKey, MeshBatch> m_Glows = [];
    private readonly List<MeshBatch> m_GlowOrder = [];
    private readonly Stack<MeshBatch> m_SpareBatches = new();
    private readonly VertexPositionColor[] m_Background = new VertexPositionColor[4];
    private readonly DirectionalLight[] m_LightSlots;
    private readonly int m_MultiSampleCount;
    private RenderTarget2D? m_Target;
    private long m_Frame;

    /// <param name="device">The window's graphics device.</param>
    /// <param name="multiSampling">Samples per pixel for edge smoothing (0 is off), or null to let the device decide.</param>
    /// <param name="pixelLighting">Lighting per pixel (true) or per vertex (false), or null to let the device decide.</param>
    public SceneRenderer(GraphicsDevice device, int? multiSampling = null, bool? pixelLighting = null)
    {
        m_Device = device;
        m_MultiSampleCount = multiSampling ?? DefaultMultiSampleCount(device.Adapter.Description);
        m_Textures = new TextureCache(device);
        PixelLighting = pixelLighting ?? !IsSoftwareRasterizer(device.Adapter.Description);
        m_Effect = new BasicEffect(device) { PreferPerPixelLighting = PixelLighting };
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

    /// <summary>
    /// Whether the scene is lit per pixel. On software rasterisers, whose shaders run on the CPU,
    /// the lighting is worked out per vertex instead: the balls and pegs have enough vertices for
    /// their highlights, and the frame costs about a third less CPU.
    /// </summary>
    public bool PixelLighting { get; }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Draw calls the scene made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public TextureCache Textures => m_Textures;

    /// <summary>Edge smoothing samples per pixel the target has (0 when off, or fewer than asked when the device allows fewer).</summary>
    public int MultiSampleCount => m_Target?.MultiSampleCount ?? 0;

    /// <summary>
    /// Edge smoothing for a device by its renderer's name: off on software rasterisers (Mesa's
    /// llvmpipe and softpipe, SwiftShader, Windows' basic renderer), where each sample is paid for
    /// on the CPU, and <see cref="HardwareMultiSampleCount"/> on graphics hardware.
    /// </summary>
    public static int DefaultMultiSampleCount(string? adapterDescription) =>
        IsSoftwareRasterizer(adapterDescription) ? 0 : HardwareMultiSampleCount;

    public static bool IsSoftwareRasterizer(string? adapterDescription)
    {
        if (string.IsNullOrEmpty(adapterDescription))
        {
            return false;
        }

        ReadOnlySpan<string> software = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "microsoft basic render", "lavapipe"];
        foreach (var name in software)
        {
            if (adapterDescription.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the scene is drawn straight into the window's viewport (<see cref="RenderInto"/>):
    /// without edge smoothing a target of its own would only cost a full-screen copy and a call.
    /// </summary>
    public bool DrawsDirect => m_MultiSampleCount == 0;

    /// <summary>Renders the scene into <paramref name="viewport"/> of the current target (the back buffer), which must have a depth buffer.</summary>
    public void RenderInto(Runtime runtime, Viewport viewport)
    {
        m_Device.Viewport = viewport;
        Draw(runtime);
    }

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
        m_Target = new RenderTarget2D(m_Device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, m_MultiSampleCount, RenderTargetUsage.DiscardContents);
        return m_Target;
    }

    private void Draw(Runtime runtime)
    {
        DrawnCount = 0;
        DrawCalls = 0;
        m_Frame++;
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
        m_TransparentIds.Clear();
        foreach (var batch in m_OpaqueOrder)
        {
            batch.Clear();
        }

        foreach (var batch in m_GlowOrder)
        {
            batch.Clear();
        }

        m_Device.BlendState = BlendState.Opaque;
        m_Device.DepthStencilState = DepthStencilState.Default;
        m_Device.SamplerStates[0] = SamplerState.LinearWrap;
        foreach (var renderer in m_Renderers)
        {
            if (renderer.Mesh is null || renderer.Material is null || !Draws(camera, renderer))
            {
                continue;
            }

            var buffers = BuffersOf(renderer.Mesh);
            if (buffers.PrimitiveCount == 0)
            {
                continue;
            }

            var texture = TextureOf(runtime, renderer.Material);
            var transparent = IsTransparent(renderer.Material, texture);
            // A merged small picture draws from its shared page, so meshes of different pictures share a call.
            var (batchTexture, uvRect) = texture?.Page is { } page && buffers.UvsWithinTexture && Mergeable(renderer.Mesh)
                ? (page, texture.PageRect)
                : (texture, MeshBatch.WholeTexture);
            var key = BatchKey.Of(renderer.Material, batchTexture, transparent);
            if (transparent)
            {
                var viewPosition = System.Numerics.Vector3.Transform(renderer.Transform.Position, view);
                if (!m_TransparentIds.TryGetValue(key, out var id))
                {
                    id = m_TransparentIds.Count;
                    m_TransparentIds.Add(key, id);
                }

                m_Transparent.Add(new TransparentItem(renderer, viewPosition.Z, texture, key, id, uvRect));
                continue;
            }

            if (!Mergeable(renderer.Mesh))
            {
                DrawMesh(renderer, texture?.Texture);
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            BatchOf(m_Opaque, m_OpaqueOrder, key).Add(renderer.Mesh, world, VertexColor(renderer.Material, key), uvRect);
            var glow = renderer.Material.Emissive;
            if (!renderer.Material.Unlit && glow != System.Numerics.Vector3.Zero)
            {
                BatchOf(m_Glows, m_GlowOrder, BatchKey.GlowOf(batchTexture)).Add(renderer.Mesh, world, new Color(Math.Clamp(glow.X, 0f, 1f), Math.Clamp(glow.Y, 0f, 1f), Math.Clamp(glow.Z, 0f, 1f), 1f), uvRect);
            }
        }

        foreach (var batch in m_OpaqueOrder)
        {
            DrawBatch(batch);
        }

        DrawGlows();

        if (m_Transparent.Count > 0)
        {
            DrawTransparent();
        }

        DropStaleBatches();
        m_Renderers.Clear();
        m_Transparent.Clear();
    }

    /// <summary>
    /// Far to near, each run of neighbours with one look in one call. Things at one depth (the
    /// board is flat) are grouped by look, so a ball's trail dots all join one run.
    /// </summary>
    private void DrawTransparent()
    {
        m_Transparent.Sort(s_TransparentOrder);
        m_Device.DepthStencilState = DepthStencilState.DepthRead;
        var runs = 0;
        var i = 0;
        while (i < m_Transparent.Count)
        {
            var first = m_Transparent[i];
            var end = i + 1;
            while (end < m_Transparent.Count && m_Transparent[end].KeyId == first.KeyId && Mergeable(m_Transparent[end].Renderer.Mesh!))
            {
                end++;
            }

            m_Device.BlendState = first.Renderer.Material!.Additive ? BlendState.Additive : BlendState.AlphaBlend;
            if (end - i == 1 || !Mergeable(first.Renderer.Mesh!))
            {
                DrawMesh(first.Renderer, first.Texture?.Texture);
                i++;
                continue;
            }

            var batch = Pooled(m_TransparentRuns, runs++, first.Key);
            for (var k = i; k < end; k++)
            {
                var renderer = m_Transparent[k].Renderer;
                batch.Add(renderer.Mesh!, renderer.Transform.LocalToWorld, VertexColor(renderer.Material!, first.Key), m_Transparent[k].UvRect);
            }

            DrawBatch(batch);
            i = end;
        }

        m_Device.BlendState = BlendState.Opaque;
        m_Device.DepthStencilState = DepthStencilState.Default;
    }

    private static bool Mergeable(Mesh mesh) => mesh.Positions.Length <= MeshBatch.MaxMergedVertices;


    private MeshBatch BatchOf(Dictionary<BatchKey, MeshBatch> batches, List<MeshBatch> order, BatchKey key)
    {
        if (!batches.TryGetValue(key, out var batch))
        {
            // A look that comes and goes (an effect, the dollar balls) takes a let-go batch with
            // its grown arrays and buffers instead of growing new ones from the start.
            if (m_SpareBatches.TryPop(out var spare))
            {
                spare.Key = key;
                spare.Clear();
                batch = spare;
            }
            else
            {
                batch = new MeshBatch(m_Device, key);
            }

            batches.Add(key, batch);
            order.Add(batch);
        }

        batch.LastUsedFrame = m_Frame;
        return batch;
    }

    /// <summary>The glow of opaque surfaces, added over the very same triangles (their depth is equal, so they pass).</summary>
    private void DrawGlows()
    {
        var any = false;
        foreach (var batch in m_GlowOrder)
        {
            if (batch.Count == 0)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                m_Device.BlendState = BlendState.Additive;
                m_Device.DepthStencilState = DepthStencilState.DepthRead;
            }

            DrawBatch(batch);
        }

        if (any)
        {
            m_Device.BlendState = BlendState.Opaque;
            m_Device.DepthStencilState = DepthStencilState.Default;
        }
    }

    private MeshBatch Pooled(List<MeshBatch> pool, int index, BatchKey key)
    {
        if (index == pool.Count)
        {
            pool.Add(new MeshBatch(m_Device, key));
        }

        var batch = pool[index];
        batch.Key = key;
        batch.Clear();
        batch.LastUsedFrame = m_Frame;
        return batch;
    }

    private void DropStaleBatches()
    {
        DropStale(m_Opaque, m_OpaqueOrder);
        DropStale(m_Glows, m_GlowOrder);
    }

    private void DropStale(Dictionary<BatchKey, MeshBatch> batches, List<MeshBatch> order)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var batch = order[i];
            if (m_Frame - batch.LastUsedFrame > StaleBatchFrames)
            {
                batches.Remove(batch.Key);
                order.RemoveAt(i);
                if (m_SpareBatches.Count < SpareBatches)
                {
                    m_SpareBatches.Push(batch);
                }
                else
                {
                    batch.Dispose();
                }
            }
        }
    }

    /// <summary>The colour a vertex carries: the surface's, alpha premultiplied as the effect does it, or white when the effect holds it.</summary>
    private static Color VertexColor(Engine.Material material, BatchKey key)
    {
        if (!key.ColorPerVertex)
        {
            return Color.White;
        }

        var c = material.Color;
        if (material.Unlit)
        {
            // Unlit, the effect adds the glow to the colour before the texture: so can the vertex.
            c += new System.Numerics.Vector4(material.Emissive, 0f);
        }

        var alpha = Math.Clamp(c.W, 0f, 1f);
        return new Color(Math.Clamp(c.X, 0f, 1f) * alpha, Math.Clamp(c.Y, 0f, 1f) * alpha, Math.Clamp(c.Z, 0f, 1f) * alpha, alpha);
    }

    private void DrawBatch(MeshBatch batch)
    {
        if (batch.Count == 0)
        {
            return;
        }

        var key = batch.Key;
        m_Effect.World = Matrix.Identity;
        m_Effect.LightingEnabled = !key.Unlit;
        m_Effect.VertexColorEnabled = true;
        m_Effect.DiffuseColor = new Vector3(key.EffectColor.X, key.EffectColor.Y, key.EffectColor.Z);
        m_Effect.Alpha = Math.Clamp(key.EffectColor.W, 0f, 1f);
        m_Effect.EmissiveColor = key.Emissive.ToXna();
        m_Effect.SpecularColor = key.Specular.ToXna();
        m_Effect.SpecularPower = Math.Max(1f, key.SpecularPower);
        m_Effect.TextureEnabled = key.Texture is not null;
        m_Effect.Texture = key.Texture?.Texture;

        // The vertices are in world space with their windings already turned front-facing.
        m_Device.RasterizerState = s_CullBackFaces;
        DrawCalls += batch.Draw(m_Effect);
        DrawnCount += batch.Count;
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
        var material = renderer.Material!;
        DrawMesh(renderer.Mesh!, renderer.Transform.LocalToWorld, texture, material.Unlit, material.Color, material.Emissive, material.SpecularColor, material.SpecularPower);
    }

    private void DrawMesh(Mesh mesh, in System.Numerics.Matrix4x4 world, Texture2D? texture, bool unlit, System.Numerics.Vector4 color, System.Numerics.Vector3 emissive, System.Numerics.Vector3 specular, float specularPower)
    {
        var buffers = BuffersOf(mesh);
        if (buffers.PrimitiveCount == 0)
        {
            return;
        }

        m_Effect.World = world.ToXna();
        m_Effect.VertexColorEnabled = false;
        m_Effect.LightingEnabled = !unlit;
        m_Effect.DiffuseColor = new Vector3(color.X, color.Y, color.Z);
        m_Effect.Alpha = Math.Clamp(color.W, 0f, 1f);
        m_Effect.EmissiveColor = emissive.ToXna();
        m_Effect.SpecularColor = specular.ToXna();
        m_Effect.SpecularPower = Math.Max(1f, specularPower);
        m_Effect.TextureEnabled = texture is not null;
        m_Effect.Texture = texture;

        // A mirrored transform turns the winding round.
        m_Device.RasterizerState = world.GetDeterminant() < 0 ? s_CullMirrored : s_CullBackFaces;
        m_Device.SetVertexBuffer(buffers.Vertices);
        m_Device.Indices = buffers.Indices;
        m_Effect.CurrentTechnique.Passes[0].Apply();
        m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, buffers.PrimitiveCount);
        DrawnCount++;
        DrawCalls++;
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
        foreach (var batch in m_OpaqueOrder)
        {
            batch.Dispose();
        }

        foreach (var batch in m_TransparentRuns)
        {
            batch.Dispose();
        }

        foreach (var batch in m_GlowOrder)
        {
            batch.Dispose();
        }

        while (m_SpareBatches.TryPop(out var spare))
        {
            spare.Dispose();
        }

        m_Glows.Clear();
        m_GlowOrder.Clear();

        m_Opaque.Clear();
        m_OpaqueOrder.Clear();
        m_TransparentRuns.Clear();
        m_Target?.Dispose();
        m_Textures.Dispose();
        m_Effect.Dispose();
        m_BackgroundEffect.Dispose();
    }

    private readonly record struct TransparentItem(MeshRenderer Renderer, float ViewZ, TextureEntry? Texture, BatchKey Key, int KeyId, System.Numerics.Vector4 UvRect);

    /// <summary>Lower sorting order first; within one order, far before near (view Z is negative in front); at one depth, by look.</summary>
    private static int CompareTransparent(TransparentItem x, TransparentItem y)
    {
        var order = x.Renderer.SortingOrder.CompareTo(y.Renderer.SortingOrder);
        if (order != 0)
        {
            return order;
        }

        var depth = x.ViewZ.CompareTo(y.ViewZ);
        return depth != 0 ? depth : x.KeyId.CompareTo(y.KeyId);
    }
}

/// <summary>A mesh's vertex and index buffers on one graphics device.</summary>
internal sealed class MeshBuffers : IDisposable
{
    private MeshBuffers(GraphicsDevice device, VertexBuffer vertices, IndexBuffer indices, int primitiveCount, bool uvsWithinTexture)
    {
        Device = device;
        Vertices = vertices;
        Indices = indices;
        PrimitiveCount = primitiveCount;
        UvsWithinTexture = uvsWithinTexture;
    }

    public GraphicsDevice Device { get; }

    public VertexBuffer Vertices { get; }

    public IndexBuffer Indices { get; }

    public int PrimitiveCount { get; }

    /// <summary>Whether every texture coordinate lies within the texture (none repeats it): then a copy on a shared page draws the same.</summary>
    public bool UvsWithinTexture { get; }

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

        var within = true;
        foreach (var uv in mesh.Uvs)
        {
            within &= uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f;
        }

        return new MeshBuffers(device, vertices, indices, triangles, within);
    }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}
