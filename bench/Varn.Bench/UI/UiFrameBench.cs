/*
 * Measures one headless UI frame under a steady load. Setup builds a panel from the JSON text,
 * fills its list, starts a hundred moving dots and parks the pointer; Frame then advances that
 * same host once per call, and Cleanup disposes it. The calls share one scene, so its animations
 * must keep running or later calls would measure less work.
 */
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Bench.UI;

/// <summary>
/// One frame with a hundred running UI tweens, a looping transition, the pointer over the UI and a
/// list of rows: measures the time and shows that running tweens allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    /// <summary>
    /// The pulse scales the box for 0.5 s, then fades it for 0.5 s, and times -1 repeats it.
    /// </summary>
    private const string Json = """
    { "components": { "Panel": { "width": 1080, "height": 1920, "children": [
        { "type": "graph", "name": "box", "shape": "rect", "x": 100, "y": 100, "width": 300, "height": 300 },
        { "type": "list", "name": "list", "x": 0, "y": 500, "width": 1080, "height": 800, "defaultItem": "Row" } ],
        "transitions": [ { "name": "pulse", "autoPlay": true, "times": -1, "items": [
          { "type": "scale", "target": "box", "time": 0, "duration": 0.5, "from": [1, 1], "to": [1.2, 1.2] },
          { "type": "alpha", "target": "box", "time": 0.5, "duration": 0.5, "from": 1, "to": 0.5 } ] } ] },
      "Row": { "width": 1080, "height": 120, "opaque": true, "children": [ { "type": "text", "name": "t", "text": "row" } ] } } }
    """;

    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost();
        UIPackage.AddPackageFromText("Bench", Json);
        var panel = (GComponent)UIPackage.CreateObject("Bench", "Panel")!;
        m_Host.Runtime.UI.AddChild(panel);
        ((GList)panel.GetChild("list")!).NumItems = 20;
        for (var i = 0; i < 100; i++)
        {
            var dot = new GGraph();
            panel.AddChild(dot);
            // A loop count of -1 keeps the tween alive however many frames the benchmark runs.
            dot.TweenMove(new System.Numerics.Vector2(i * 10, 1800), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic);
        }

        // The point lies inside the box, which spans 100 to 400 on both axes.
        m_Host.MoveTo(new System.Numerics.Vector2(200, 200));
        m_Host.Frames(10);
    }

    [Benchmark]
    public bool Frame()
    {
        m_Host.Frame();
        // Returning the value keeps the read from being optimised away.
        return m_Host.Runtime.Pointer.IsOverUi;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
