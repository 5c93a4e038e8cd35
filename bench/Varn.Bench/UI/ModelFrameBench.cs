using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Bench.UI;

/// <summary>
/// A prize figure shown in the UI through a GoWrapper, as the reward window shows it (Dino26, the
/// figure with the most triangles, grown to its full scale, with "ModelLight"): a headless frame
/// plus the CPU work the desktop's model view does for it each frame (gathering the tree, its
/// pixel box and depth range); reading a figure's file (done once per figure); and the software
/// render of its 192 px icon (the tool's and the gallery's path, never the frame's).
/// </summary>
[MemoryDiagnoser]
public class ModelFrameBench
{
    private HeadlessHost m_Host = null!;
    private GoWrapper m_Wrapper = null!;
    private GGraph m_Graph = null!;
    private readonly UiModelScene m_Scene = new();
    private byte[] m_File = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost();
        PrizeModels.Register(m_Host.Runtime.Resources);
        m_Graph = new GGraph();
        m_Graph.SetSize(774, 600);
        m_Host.Runtime.UI.AddChild(m_Graph);
        var figure = Resources.Instantiate("Prefab/Dino26")!;
        m_Wrapper = new GoWrapper(figure);
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        figure.Transform.LocalPosition = new Vector3(387, -500, 1000);
        figure.Transform.LocalScale = new Vector3(600);
        var light = Resources.Instantiate("ModelLight", m_Wrapper.GameObject.Transform)!;
        light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        m_Graph.SetNativeObject(m_Wrapper);
        m_File = File.ReadAllBytes(Path.Combine(ResourceStore.FindAssetsRoot(), "models", "Dino26.glb"));
        m_Host.Frames(10);
    }

    [Benchmark]
    public float FrameWithFigure()
    {
        m_Host.Frame();
        m_Scene.Collect(m_Wrapper);
        m_Scene.PixelBounds(Matrix3x2.CreateScale(0.5f), out var bounds);
        var (near, far) = m_Scene.DepthRange();
        return bounds.Width + near + far;
    }

    [Benchmark]
    public int ReadFigureFile() => GltfModelReader.Read("models/Dino26", m_File)!.TriangleCount;

    [Benchmark]
    public int RenderIcon()
    {
        m_Scene.Collect(m_Wrapper);
        m_Scene.PixelBounds(Matrix3x2.Identity, out var b);
        var scale = 180f / MathF.Max(b.Width, b.Height);
        var toPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(-b.X * scale, -b.Y * scale);
        return ModelRasterizer.Render(m_Scene, toPixels, Vector2.Zero, 192, 192, 4).Length;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
